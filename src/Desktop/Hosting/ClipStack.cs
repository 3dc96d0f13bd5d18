using Farmline.Engine.Rendering;
using Raylib_cs;

namespace Farmline.Desktop.Hosting;

/// <summary>Nested clip rectangles mapped onto raylib's single scissor rectangle.</summary>
internal sealed class ClipStack
{
    private readonly Stack<PixelRect> _stack = new();
    private float _scale = 1f;

    /// <summary>Starts a frame; any clip left open by the previous one is dropped.</summary>
    public void Begin(float scale)
    {
        if (_stack.Count > 0) Raylib.EndScissorMode();
        _stack.Clear();
        _scale = scale;
    }

    public void Push(PixelRect r)
    {
        var clip = _stack.Count > 0 ? _stack.Peek().Intersect(r) : r;
        _stack.Push(clip);
        Apply(clip);
    }

    public void Pop()
    {
        if (_stack.Count == 0) return;
        _stack.Pop();
        if (_stack.Count == 0) Raylib.EndScissorMode();
        else Apply(_stack.Peek());
    }

    /// <summary>Closes any clip an unbalanced list left open.</summary>
    public void End()
    {
        if (_stack.Count > 0) Raylib.EndScissorMode();
        _stack.Clear();
    }

    private void Apply(PixelRect r)
    {
        int x0 = (int)MathF.Floor(r.X * _scale), y0 = (int)MathF.Floor(r.Y * _scale);
        int x1 = (int)MathF.Ceiling(r.Right * _scale), y1 = (int)MathF.Ceiling(r.Bottom * _scale);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
