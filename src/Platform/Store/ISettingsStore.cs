namespace Dustline.Platform.Store;

/// <summary>
/// The persistent key-value store of the game: 32-bit ints and floats under case-sensitive keys.
/// Reads of an absent key give the default the caller names. Writes mark the store dirty; the frame
/// loop calls <see cref="Flush"/> at most once a frame and at quit.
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

    /// <summary>Writes pending changes to the medium (no-op when clean or in memory).</summary>
    void Flush();

    /// <summary>Why progress cannot be saved right now, in words for the player; null while saves succeed.</summary>
    string? SaveProblem => null;
}
