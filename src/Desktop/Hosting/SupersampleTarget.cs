using System.Numerics;
using Farmline.Engine.Diagnostics;
using Raylib_cs;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// An off-screen frame at <see cref="Scale"/> times the window size, scaled down with bilinear filtering:
/// each screen pixel averages a 2×2 block, which smooths edges where the driver offers no MSAA.
/// </summary>
internal sealed class SupersampleTarget : IDisposable
{
    public const int Scale = 2;

    /// <summary>Beyond this the memory cost outweighs the gain; the frame is drawn directly instead.</summary>
    public const int MaxTextureSide = 8192;

    private RenderTexture2D _target;
    private bool _loaded;
    private bool _warned;

    /// <summary>Makes sure a target for this window size exists; false when one cannot be made.</summary>
    public bool Ensure(int width, int height)
    {
        int w = width * Scale, h = height * Scale;
        if (_loaded && _target.Texture.Width == w && _target.Texture.Height == h) return true;
        Release();
        if (w > MaxTextureSide || h > MaxTextureSide) return Fail($"{w}×{h} is too large");

        _target = Raylib.LoadRenderTexture(w, h);
        if (_target.Id == 0) return Fail("the driver refused the render texture");
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _loaded = true;
        return true;
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    public void End() => Raylib.EndTextureMode();

    /// <summary>Draws the target over the whole window. Copies colour as is: blending would mix in the target's alpha.</summary>
    public void Present(int width, int height)
    {
        const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;
        var tex = _target.Texture;
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws one frame into the window: through this target when <paramref name="useTarget"/> is set and a
    /// target of the window's size can be had, else directly. <paramref name="draw"/> takes the scale and the
    /// size of what it draws onto.
    /// </summary>
    public void DrawFrame(bool useTarget, int width, int height, Action<float, int, int> draw)
    {
        if (useTarget && Ensure(width, height))
        {
            Begin();
            draw(Scale, Width, Height);
            End();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Present(width, height);
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            draw(1f, width, height);
        }
    }

    public void Dispose() => Release();

    private bool Fail(string why)
    {
        if (!_warned)
        {
            Log.Warning($"Supersampling is off: {why}.");
            _warned = true;
        }

        return false;
    }

    private void Release()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
