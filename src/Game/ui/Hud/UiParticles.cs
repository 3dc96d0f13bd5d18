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
        var origin = new Vector2(ps.Transform.Position.X, ps.Transform.Position.Y);
        float unit = MathF.Abs(ps.Transform.LossyScale.Y);
        // The effect hands back points as origin + local offset; scale the offset from canvas units to screen points.
        ps.DrawParticles(ctx.List, p => ctx.ToPixels(origin + (p - origin) * unit), ctx.Scale);
    }

    private static ParticleSystem? Take(ParticleSystem? ps)
    {
        if (ps is null) return null;
        ps.DrawInWorld = false;
        ps.WorldSpace = false;
        ps.UseUnscaledTime = true;
        return ps;
    }
}
