namespace Quillora.Engine;

/// <summary>
/// Keeps a second game off a data folder in use: the running game holds an exclusive lock on the
/// folder's lock file. The lock belongs to the open file, so a game that is killed lets it go with
/// its process and the file it leaves behind locks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillora.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock (the folder must exist).</summary>
    /// <exception cref="DataFolderException">another game holds it, or the lock file cannot be made</exception>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (Directory.Exists(path)) throw new DataFolderException(folder, $"{FileName} there is a folder");
        FileStream file;
        try
        {
            // FileShare.None is an exclusive advisory lock on the file here; a second taker fails at once.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException(folder, "the game cannot write its lock file there (" + DataFolder.Why(e) + ")", e);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            throw new DataFolderException(folder, "the game is already running with this data folder", e);
        }
        catch (IOException e)
        {
            throw new DataFolderException(folder, "the game cannot make its lock file there (" + DataFolder.Why(e) + ")", e);
        }
        try
        {
            // For whoever looks: which process holds it.
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid);
            file.Flush();
        }
        catch (IOException) { /* the lock holds whether or not the note is written */ }
        return new DataFolderLock(file);
    }

    public void Dispose() => _file.Dispose();
}
