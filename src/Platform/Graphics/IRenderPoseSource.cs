using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>Gives the pose an object is drawn at when it differs from its transform (a simulated body between fixed steps).</summary>
public interface IRenderPoseSource
{
    /// <summary>The drawing pose of an object, when the source has one for it.</summary>
    bool TryGetRenderMatrix(SceneObject obj, out Matrix4x4 matrix);
}
