using Dustline.Platform.Store;

namespace Dustline.Game.Shell;

/// <summary>
/// Adds to a coin balance ("Coins", "coins", the video bonus's cash total). A balance stops at the
/// largest (or smallest) value a stored whole number holds instead of wrapping round to the other
/// end, so a rich player never wakes up in debt.
/// </summary>
public static class Balance
{
    /// <summary>The sum, held within the range of a stored whole number.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>A multiple of an amount, held within the same range.</summary>
    public static int Times(int amount, int factor) => (int)Math.Clamp((long)amount * factor, int.MinValue, int.MaxValue);

    /// <summary>Reads the balance under <paramref name="key"/> (0 when absent), adds, writes the sum back and returns it.</summary>
    public static int AddTo(ISettingsStore store, string key, int amount)
    {
        int sum = Add(store.GetInt(key, 0), amount);
        store.SetInt(key, sum);
        return sum;
    }
}
