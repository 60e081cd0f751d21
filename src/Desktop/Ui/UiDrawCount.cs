using Raylib_cs;

namespace Dustline.Desktop.Ui;

/// <summary>What one frame of UI asked of the driver: draws, texture switches, vertices, covered pixels.</summary>
public struct UiDrawFigures
{
    /// <summary>Draws handed to the driver (one per texture or mode run between flushes).</summary>
    public int Draws;
    /// <summary>Times the batch was sent early (clipping on and off).</summary>
    public int Flushes;
    /// <summary>Draws whose texture differs from the draw before.</summary>
    public int TextureSwitches;
    public int Vertices;
    /// <summary>Window pixels covered by the UI's triangles, counted once per triangle (so overlaps count twice).</summary>
    public double Pixels;
    /// <summary>Of those, the pixels of quads from the font's picture (text and its shadows).</summary>
    public double TextPixels;
}

/// <summary>
/// Counts what the UI sends to the driver by drawing it into a batch of its own and reading the
/// batch before each send. For the benchmark and tests only: frames drawn without it are untouched.
/// </summary>
public sealed unsafe class UiDrawCount : IDisposable
{
    RenderBatch _batch;
    bool _loaded, _active;
    uint _lastTexture;
    public uint FontTexture;
    public UiDrawFigures Figures;

    public void Begin()
    {
        if (!_loaded) { _batch = Rlgl.LoadRenderBatch(1, 8192); _loaded = true; }
        Figures = default;
        _lastTexture = uint.MaxValue;
        fixed (RenderBatch* b = &_batch) Rlgl.SetRenderBatchActive(b);
        _active = true;
    }

    /// <summary>Reads the batch as it stands; call just before anything sends it.</summary>
    public void Take(bool flush)
    {
        if (!_active) return;
        fixed (RenderBatch* b = &_batch)
        {
            var vb = b->VertexBuffer[b->CurrentBuffer];
            float* v = vb.Vertices;
            int offset = 0;
            for (int i = 0; i < b->DrawCounter; i++)
            {
                var d = b->Draws[i];
                if (d.VertexCount > 0)
                {
                    Figures.Draws++;
                    Figures.Vertices += d.VertexCount;
                    if (d.TextureId != _lastTexture) { if (_lastTexture != uint.MaxValue) Figures.TextureSwitches++; _lastTexture = d.TextureId; }
                    double area = Area(v, offset, d.VertexCount, (int)d.Mode);
                    Figures.Pixels += area;
                    if (d.TextureId == FontTexture) Figures.TextPixels += area;
                }
                offset += d.VertexCount + d.VertexAlignment;
            }
        }
        if (flush) Figures.Flushes++;
    }

    static double Area(float* v, int first, int count, int mode)
    {
        const int Triangles = 4, Quads = 7;
        double sum = 0;
        if (mode == Quads)
            for (int q = 0; q + 3 < count; q += 4) sum += Tri(v, first + q, first + q + 1, first + q + 2) + Tri(v, first + q, first + q + 2, first + q + 3);
        else if (mode == Triangles)
            for (int t = 0; t + 2 < count; t += 3) sum += Tri(v, first + t, first + t + 1, first + t + 2);
        return sum;
    }

    static double Tri(float* v, int a, int b, int c)
    {
        double ax = v[3 * a], ay = v[3 * a + 1], bx = v[3 * b], by = v[3 * b + 1], cx = v[3 * c], cy = v[3 * c + 1];
        return Math.Abs((bx - ax) * (cy - ay) - (cx - ax) * (by - ay)) / 2;
    }

    public void End()
    {
        if (!_active) return;
        Take(false);
        Rlgl.SetRenderBatchActive(null);
        _active = false;
    }

    public void Dispose()
    {
        if (_loaded) Rlgl.UnloadRenderBatch(_batch);
        _loaded = false;
    }
}
