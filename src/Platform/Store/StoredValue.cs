namespace Dustline.Platform.Store;

internal enum ValueKind : byte
{
    Int = 1,
    Float = 2,
}

/// <summary>
/// One entry of the settings store: the kind it was written as and its 32 raw bits.
/// Floats keep their exact bits so NaN payloads and -0 survive a round trip.
/// </summary>
internal readonly record struct StoredValue(ValueKind Kind, int Bits)
{
    public static StoredValue FromInt(int value) => new(ValueKind.Int, value);

    public static StoredValue FromFloat(float value) => new(ValueKind.Float, BitConverter.SingleToInt32Bits(value));

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);
}

/// <summary>
/// The key table shared by the in-memory and file-backed stores. One table for both kinds,
/// so writing a key as one kind replaces the other kind's value under it.
/// </summary>
internal sealed class SettingsTable
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public bool IsDirty { get; private set; }

    /// <summary>Writes that changed the content so far; a save records the count it holds.</summary>
    public long Changes { get; private set; }

    public IReadOnlyDictionary<string, StoredValue> Values => _values;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Bits : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.AsFloat : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Rewriting the stored value would cost a disk write for nothing.
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value)
                return;
        }
        else if (!IsWellFormed(key))
        {
            // A lone surrogate has no UTF-8 form, so the key could never reach the file.
            throw new ArgumentException("Settings key is not well-formed text.", nameof(key));
        }
        _values[key] = value;
        IsDirty = true;
        Changes++;
    }

    private static bool IsWellFormed(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                i++;
            else if (char.IsSurrogate(key[i]))
                return false;
        }
        return true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
        Changes++;
    }

    /// <summary>Replaces the content with what was read from the medium.</summary>
    public void Load(IReadOnlyDictionary<string, StoredValue> values)
    {
        _values.Clear();
        foreach (var (k, v) in values)
            _values[k] = v;
    }

    public void MarkDirty() => IsDirty = true;

    public void MarkClean() => IsDirty = false;
}
