using Farmline.Engine.Rendering;

namespace Farmline.Desktop.Hosting;

/// <summary>Replays the engine's draw list into the window with raylib.</summary>
public interface IFrameRenderer : IDisposable
{
    /// <summary>Called once the window and its GL context exist, before the first frame (load textures, fonts).</summary>
    void Init();

    /// <summary>
    /// Draws <paramref name="list"/> (screen pixels) with every coordinate multiplied by <paramref name="scale"/>
    /// onto a target of <paramref name="targetWidth"/> × <paramref name="targetHeight"/> of its own pixels:
    /// the window at scale 1, or the supersampling texture at <see cref="SupersampleTarget.Scale"/>.
    /// </summary>
    void Draw(DrawList list, float scale, int targetWidth, int targetHeight);
}
