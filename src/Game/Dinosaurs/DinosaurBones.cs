using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>The bone objects of a dinosaur rig and the leg and gait measures the clips need.</summary>
public sealed class DinosaurBones
{
    public required Transform Root { get; init; }       // on the ground under the hips, facing +z
    public required Transform Pelvis { get; init; }     // the body
    public required Transform[] Neck { get; init; }
    public required Transform Head { get; init; }
    public required Transform Jaw { get; init; }
    public required Transform[] Tail { get; init; }
    public required Transform[] Thighs { get; init; }   // hind left, hind right, then fore left, fore right (quadrupeds)
    public required Transform[] Shins { get; init; }
    public required float[] ThighLengths { get; init; } // hip to knee, metres
    public required float[] ShinLengths { get; init; }  // knee to sole, metres
    public required float HipHeight { get; init; }
    public required float StrideLength { get; init; }    // metres of ground per walk cycle (each foot one step)
    public required float RunStrideLength { get; init; } // metres of ground per run cycle
    public bool Quadruped { get; init; }
}
