using System.Numerics;
using Farmline.Engine.Ui;
using Farmline.Engine.World;

namespace Game.UI;

/// <summary>
/// Draws the particle effect on the same object as part of the interface, in the element's units
/// (sizes and speeds in canvas units, y up), so a burst scales with the interface it belongs to.
/// </summary>
public sealed class UiParticles : Graphic
{
    private ParticleSystem? _system;
    private Func<Vector2, Vector2>? _toPixels;
    private UiDrawContext? _ctx;
    private Vector2 _origin;
    private float _unit;

    public UiParticles() => RaycastTarget = false;

    /// <summary>The effect drawn; it is taken off the world pass.</summary>
    public ParticleSystem? System
    {
        get => _system is { IsAlive: true } ? _system : _system = Take(GetComponent<ParticleSystem>());
        set => _system = Take(value);
    }

    protected override void Draw(UiDrawContext ctx)
    {
        if (System is not { ParticleCount: > 0 } ps) return;
        _ctx = ctx;
        _origin = new Vector2(ps.Transform.Position.X, ps.Transform.Position.Y);
        _unit = MathF.Abs(ps.Transform.LossyScale.Y);
        // One delegate over fields instead of a closure made every drawn frame.
        ps.DrawParticles(ctx.List, _toPixels ??= ToPixels, ctx.Scale);
        _ctx = null;
    }

    // The effect hands back points as origin + local offset; scale the offset from canvas units to screen points.
    private Vector2 ToPixels(Vector2 p) => _ctx!.ToPixels(_origin + (p - _origin) * _unit);

    private static ParticleSystem? Take(ParticleSystem? ps)
    {
        if (ps is null) return null;
        ps.DrawInWorld = false;
        ps.WorldSpace = false;
        ps.UseUnscaledTime = true;
        return ps;
    }
}
