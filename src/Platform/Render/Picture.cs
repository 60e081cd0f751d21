using System.Numerics;

namespace Dustline.Platform.Render;

/// <summary>
/// Pixels the game got at run time (a downloaded picture): RGBA, 8 bits a channel, rows top to
/// bottom. The window uploads it the first time it is drawn and lets it go when it is no longer drawn.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("RGBA pixels do not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>A picture shown on an image control: the whole picture, with its pivot (0..1 each way).</summary>
public sealed record Sprite(Picture Texture, Vector2 Pivot)
{
    public static Sprite Whole(Picture picture, float pivotX, float pivotY) => new(picture, new Vector2(pivotX, pivotY));
}
