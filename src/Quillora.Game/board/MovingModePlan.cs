namespace Quillora;

/// <summary>A Moving-mode solution: the slides in order and, for the hint, where the ball sits before each one.</summary>
public sealed class MovingModePlan
{
    public bool Won;
    public List<Slide> Slides = new();
    /// <summary>For each slide, the time (seconds after the blocks appear) at which it is made.</summary>
    public List<float> SlideTimes = new();
    /// <summary>Move number (from 1) to the cell the ball is put on before that move in the hint.</summary>
    public Dictionary<int, int> BallPositions = new();
    /// <summary>Whether any slide is made after the ball has left the start block.</summary>
    public bool SlidesWhileRolling;
    public int StatesSearched;
}
