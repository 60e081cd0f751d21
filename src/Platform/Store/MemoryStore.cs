namespace Dustline.Platform.Store;

/// <summary>Settings store that lives only in memory; flushing just clears the dirty flag.</summary>
public sealed class MemoryStore : ISettingsStore
{
    private readonly SettingsTable _table = new();

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _table.Set(key, StoredValue.FromInt(value));

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => _table.Set(key, StoredValue.FromFloat(value));

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteAll() => _table.DeleteAll();

    public bool IsDirty => _table.IsDirty;

    public void Flush() => _table.MarkClean();
}
