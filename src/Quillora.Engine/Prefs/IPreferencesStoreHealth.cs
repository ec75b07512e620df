namespace Quillora.Engine;

/// <summary>
/// What went wrong with a store that the player should hear about: saved data that could not be
/// read (and where it was kept), and writes that could not be kept. A store that never fails
/// need not implement it.
/// </summary>
public interface IPreferencesStoreHealth
{
    /// <summary>Where an unreadable store file was moved at start, or null when it was read.</summary>
    string? MovedAsideTo { get; }

    /// <summary>Keys of stored values that could not be read and were set aside at start.</summary>
    IReadOnlyList<string> RowsSetAside { get; }

    /// <summary>Why the first write that could not be kept failed; null while every write has been kept.</summary>
    string? WriteFailure { get; }
}
