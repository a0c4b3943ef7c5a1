namespace BallSiege.Engine.Storage;

/// <summary>The store is held by another copy of the game: its lock file is locked.</summary>
public sealed class StoreInUseException : IOException
{
    /// <summary>An exception naming the data folder of the store.</summary>
    public StoreInUseException(string dataFolder, Exception? inner = null)
        : base($"the progress in {dataFolder} is in use by another program", inner) => DataFolder = dataFolder;

    /// <summary>The folder that holds the store.</summary>
    public string DataFolder { get; }
}
