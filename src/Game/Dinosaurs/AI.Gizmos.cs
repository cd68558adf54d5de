// The debug view (F3 with drawDebugGizmos on): the dinosaur's origin, eyes, sight line to the
// aim point (red when something is in the way), its target, its nose and its width. The debug
// draw calls the painter once a frame only while it is on, so this costs nothing otherwise.
using TalonRidge.Platform.Engine;
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.Dinosaurs;

public sealed partial class AI
{
    static readonly Rgba32 GizmoYellow = new(255, 220, 40), GizmoRed = new(230, 40, 40), GizmoGreen = new(60, 210, 80), GizmoBlue = new(60, 120, 255);
    const float GizmoRadius = 0.2f;

    DebugDraw? gizmoDraw;
    Action<DebugDraw>? gizmoPainter;

    void AttachGizmos()
    {
        gizmoDraw = Runtime.Services.Get<DebugDraw>();
        if (gizmoDraw == null) return;
        gizmoPainter ??= DrawGizmos;
        gizmoDraw.Painters -= gizmoPainter;
        gizmoDraw.Painters += gizmoPainter;
    }

    void DetachGizmos()
    {
        if (gizmoDraw != null && gizmoPainter != null) gizmoDraw.Painters -= gizmoPainter;
        gizmoDraw = null;
    }

    internal void DrawGizmos(DebugDraw draw)
    {
        if (!drawDebugGizmos || myTransform == null) return;
        var pos = myTransform.Position;
        var up = myTransform.Up;
        draw.WireSphere(pos, GizmoRadius, GizmoYellow);
        draw.WireSphere(pos + Vector3.UnitY * eyeHeight, GizmoRadius, GizmoRed);

        var eye = pos + up * eyeHeight;
        bool blocked = physics != null && physics.Linecast(eye, lastVisibleTargetPosition);
        var sight = blocked ? GizmoRed : GizmoGreen;
        draw.Line(eye, lastVisibleTargetPosition, sight);
        draw.WireSphere(lastVisibleTargetPosition, GizmoRadius, sight);

        if (TargetSet) draw.Line(eye, target!.Transform.Position + up * targetEyeHeight, GizmoYellow);
        draw.WireSphere(pos + myTransform.Forward * 0.6f + up * eyeHeight, GizmoRadius, GizmoGreen);

        var left = -myTransform.Right;
        float radius = agent?.Radius ?? 0f;
        draw.WireSphere(eye + left * radius, GizmoRadius, GizmoBlue);
        draw.WireSphere(eye - left * radius, GizmoRadius, GizmoBlue);
    }
}
