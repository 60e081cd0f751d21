namespace Dustline.Platform.Store;

/// <summary>
/// The persistent key-value store of the game: 32-bit ints and floats under case-sensitive keys.
/// Reads of an absent key give the default the caller names. Writes mark the store dirty; the frame
/// loop calls <see cref="SaveInBackground"/> at most once a frame, and <see cref="Flush"/> on a scene
/// change, on app pause and at quit.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteAll();

    /// <summary>True when a write has not reached the medium yet.</summary>
    bool IsDirty { get; }

    /// <summary>Writes pending changes to the medium and returns once they are there (no-op when clean or in memory).</summary>
    void Flush();

    /// <summary>
    /// Starts writing pending changes without waiting for the medium (the frame's end). A store with
    /// nothing slow to do simply flushes.
    /// </summary>
    void SaveInBackground() => Flush();

    /// <summary>Why progress cannot be saved right now, in words for the player; null while saves succeed.</summary>
    string? SaveProblem => null;
}
