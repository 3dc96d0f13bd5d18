using System.Numerics;
using Game.Infrastructure;

namespace Game.Location.Controllers;

/// <summary>
/// The point the location's camera rig follows. Scrolling, the top bar's jumps and the tutorial move it;
/// the rig glides the view after it and keeps the view inside the location's bounds.
/// </summary>
public class CameraTarget : Singleton<CameraTarget>, ISceneBound
{
    /// <summary>The target's world y.</summary>
    public float Y => Transform.Position.Y;

    /// <summary>Places the target at world (0, <paramref name="y"/>). The target itself is not kept inside the bounds.</summary>
    public void LookAt(float y)
    {
        if (!float.IsFinite(y)) return;
        Transform.Position = new Vector3(0, y, 0);
    }
}
