namespace Quillora;

/// <summary>One block on a traced track: its cell and the sides where the track enters and leaves it.</summary>
public readonly record struct TrackStep(int Cell, int EntrySide, int ExitSide);
