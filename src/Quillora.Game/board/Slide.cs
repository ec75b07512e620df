namespace Quillora;

/// <summary>One slide: the block in cell From moves one cell towards Side (0 up, 1 right, 2 down, 3 left).</summary>
public readonly record struct Slide(int From, int Side)
{
    public string Direction => BlockShapes.SideNames[Side];
    public int To(int n) => BlockShapes.Neighbour(From, Side, n);
    public override string ToString() => $"{From} {Direction}";
}
