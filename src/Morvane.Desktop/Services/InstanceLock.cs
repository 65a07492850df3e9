namespace Morvane.Desktop.Services;

/// <summary>
/// One game at a time per data folder: a second one would write the same save and server database over the first's
/// progress, and turn its log over while it runs. The lock is the open file, so it goes with the process however
/// that ends.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FILE_NAME = "morvane.lock";

    private readonly FileStream file;

    private InstanceLock(FileStream _file) { file = _file; }

    /// <summary>The lock on _dataFolder, or null when another game holds it.</summary>
    public static InstanceLock? TryTake(string _dataFolder)
    {
        try
        {
            return new InstanceLock(new FileStream(Path.Combine(_dataFolder, FILE_NAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(Path.Combine(_dataFolder, FILE_NAME)))
        {
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
