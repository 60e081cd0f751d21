/*
 * Forwards reads and writes to one in-memory table, so a set only changes memory and marks it
 * dirty until the derived store's Flush runs.
 */
namespace Dustline.Platform.Store;

/// <summary>The reads and writes both stores share; each store decides what a flush does.</summary>
public abstract class TableStore : ISettingsStore
{
    private protected readonly SettingsTable Table = new();

    public int GetInt(string key, int defaultValue = 0) => Table.GetInt(key, defaultValue);

    /// <summary>
    /// Replaces a float under the same key; GetFloat then returns its default.
    /// </summary>
    public void SetInt(string key, int value) => Table.Set(key, StoredValue.FromInt(value));

    public float GetFloat(string key, float defaultValue = 0f) => Table.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Table.Set(key, StoredValue.FromFloat(value));

    public bool HasKey(string key) => Table.HasKey(key);

    public void DeleteAll() => Table.DeleteAll();

    public virtual bool IsDirty => Table.IsDirty;

    public abstract void Flush();

    /// <summary>
    /// Flushes on the calling thread unless overridden.
    /// </summary>
    public virtual void SaveInBackground() => Flush();

    public virtual string? SaveProblem => null;
}
