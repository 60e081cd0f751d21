namespace Dustline.Platform.Store;

/// <summary>Settings store that lives only in memory; flushing just clears the dirty flag.</summary>
public sealed class MemoryStore : TableStore
{
    public override void Flush() => Table.MarkClean();
}
