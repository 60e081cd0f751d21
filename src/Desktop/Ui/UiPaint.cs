using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>
/// How the UI's pixels are painted. Panels, bars and icons are flat colours: a shader of their
/// own paints them with the vertex colour alone instead of reading the white texel the default
/// shader reads (the same value, without a texture read the software renderer pays for every
/// pixel). Text and pictures keep the default shader and read their texture as before. The
/// shader changes only where a run of shapes meets a text or a picture.
/// </summary>
public sealed class UiPaint : IDisposable
{
    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse*fragColor;
        }
        """;

    readonly Func<bool> _load;
    readonly Action _toFlat, _toTexels;
    Shader _flat;
    bool _tried, _loaded, _drawing, _flatNow;

    public UiPaint()
    {
        _load = LoadShader;
        _toFlat = () => Raylib.BeginShaderMode(_flat);
        _toTexels = Raylib.EndShaderMode;
    }

    /// <summary>A painter that builds and switches its shader through the given calls (tests use it without a window).</summary>
    public UiPaint(Func<bool> load, Action toFlat, Action toTexels)
    {
        _load = load;
        _toFlat = toFlat;
        _toTexels = toTexels;
    }

    /// <summary>True while shapes are being painted flat.</summary>
    public bool Flat => _flatNow;

    /// <summary>Shader switches this frame (each one sends the batch drawn so far).</summary>
    public int Switches { get; private set; }

    /// <summary>Called just before a switch sends the batch (the draw counter reads it then).</summary>
    public Action? BeforeSwitch { get; set; }

    /// <summary>Starts a UI frame; <paramref name="flat"/> false keeps every pixel on the default shader.</summary>
    public void Begin(bool flat)
    {
        Switches = 0;
        _flatNow = false;
        _drawing = flat && Load();
    }

    /// <summary>Shapes follow: paint flat.</summary>
    public void Shapes()
    {
        if (!_drawing || _flatNow) return;
        BeforeSwitch?.Invoke();
        _toFlat();
        _flatNow = true;
        Switches++;
    }

    /// <summary>Text or a picture follows: read the texture.</summary>
    public void Texels()
    {
        if (!_flatNow) return;
        BeforeSwitch?.Invoke();
        _toTexels();
        _flatNow = false;
        Switches++;
    }

    public void End()
    {
        Texels();
        _drawing = false;
    }

    bool Load()
    {
        if (!_tried) { _tried = true; _loaded = _load(); }
        return _loaded;
    }

    bool LoadShader()
    {
        var shader = Raylib.LoadShaderFromMemory(null, FlatFragment);
        // A shader the driver would not build falls back to the default one: keep reading the texel then.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) _flat = shader;
        return _flat.Id != 0;
    }

    public void Dispose()
    {
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
        _flat = default;
    }
}
