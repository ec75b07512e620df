namespace Quillora;

/// <summary>
/// A solved level: the fewest slides, the slides in order, the turns to make (cell and number of clockwise quarter turns, free of charge) and the finished board and track.
/// </summary>
public sealed class LevelSolution
{
    public SolverSearch.Outcome Outcome;
    public bool Solved => Outcome == SolverSearch.Outcome.Solved;
    public int SlideCount => Slides.Count;
    public List<Slide> Slides = new();
    public List<(int Cell, int QuarterTurns)> Turns = new();
    /// <summary>
    /// How many slides come before the turns: all of them, unless a track would complete too early
    /// (then the turns' cells are those of the blocks at that moment).
    /// </summary>
    public int TurnsAfterSlide;
    /// <summary>The board after the slides and turns.</summary>
    public string[] FinalNames = Array.Empty<string>();
    /// <summary>Cells of the star blocks after the slides.</summary>
    public HashSet<int> FinalStars = new();
    /// <summary>The finished track: start, each block passed (a crossing twice when crossed twice), finish.</summary>
    public List<(int Position, string Name)> CompletePath = new();
    public List<TrackStep> Track = new();
    public long StatesExpanded, StatesGenerated;
    public int LowerBound;
}
