/*
 * Checks that the hunter's visible body, its held weapons and its muzzle flash follow the player's
 * state. The constructor wires a player, a weapon manager with two weapons and the body model
 * together without a level, and the tests then set walker flags, input or the camera mode and run
 * frames. The pose is worked out from those values during a frame, so a test has to step the
 * runtime between a change and its check. Results are read from the pose's state, bone positions,
 * weapon visibility and emitted particles.
 */
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

/// <summary>The hunter's body on a player whose walker flags the tests set, with a rifle and a machete.</summary>
public sealed class HunterPoseTests : IDisposable
{
    /// <summary>
    /// Plain stored values with no camera behind them, so a test picks first or third person by
    /// setting ThirdPersonActive.
    /// </summary>
    sealed class Rig : ICameraRig
    {
        public bool ThirdPersonActive { get; set; }
        public bool Rotating { get; set; }
        public float TpPressTime { get; set; }
        public float ZoomDistance { get; set; }
        public float CurrentDistance { get; set; }
        public float CamSmoothSpeed { get; set; }
        public float LerpSpeedAmt { get; set; }
        public bool ConstantLooking { get; set; }
        public Vector3 CameraAnglesAnim { get; set; }
        public bool ViewUnderwater { get; set; }
        public float MovingTime { get; set; }
        public Vector3 CamPos { get; set; }
        public Vector3 TargetPos { get; set; }
        public Vector3 TempLerpPos { get; set; }
        public SceneObject? PlayerCharacterObj { get; set; }
        public PlayerCharacter? PlayerCharacterComponent { get; set; }
    }

    const float Dt = TestRuntime.Dt;
    readonly Runtime rt = TestRuntime.Create();
    readonly Rig rig = new();
    readonly FpsPlayer fps;
    readonly FpsWalker walker;
    readonly InputControl input;
    readonly WeaponManager manager;
    readonly WeaponBehavior rifle, machete;
    readonly PlayerCharacter character;
    readonly HunterPose pose;

    public HunterPoseTests()
    {
        var player = rt.CreateObject("Player");
        input = player.AddComponent<InputControl>();
        input.ReadDevices = false;
        fps = player.AddComponent<FpsPlayer>();
        fps.CameraRig = rig;
        walker = player.AddComponent<FpsWalker>();
        // A running walker would work out its own movement values; switched off, it keeps the
        // flags and velocity the tests write.
        walker.Enabled = false;
        var look = rt.CreateObject("LookPivot").AddComponent<MouseLook>();
        manager = rt.CreateObject("Weapons").AddComponent<WeaponManager>();
        // The manager and the player must exist before the Weapon calls below, which read both
        // fields.
        manager.Player = fps;
        rifle = Weapon("Rifle", input);
        machete = Weapon("Machete", input);
        machete.Melee = true;
        manager.SelectWeapon(0);
        // The names are in the same order as the manager's list, so held weapon 0 is the rifle and
        // 1 the machete, matching the indices given to SelectWeapon.
        character = HunterModel.Build(rt, fps, walker, manager, look, new[] { "rifle", "machete" });
        pose = character.GetComponent<HunterPose>()!;
        rt.Frame(Dt);
    }

    /// <summary>
    /// Makes a weapon under the manager, adds it to the list and leaves it switched off until it is
    /// selected. A ready time of zero lets it fire without a wait after being drawn.
    /// </summary>
    WeaponBehavior Weapon(string name, InputControl input)
    {
        var w = rt.CreateObject(name, manager.Transform).AddComponent<WeaponBehavior>();
        w.Manager = manager;
        w.Input = input;
        w.Holder = fps;
        w.ReadyTime = 0f;
        manager.Weapons.Add(w);
        w.SceneObject.SetActive(false);
        return w;
    }

    public void Dispose() => rt.Dispose();

    void Run(float seconds) => rt.Run(seconds, Dt);

    /// <summary>
    /// Each word in the text sets its own flags, so "aim crouch" sets both and shows that aiming
    /// wins over crouching.
    /// </summary>
    [Theory]
    [InlineData("idle", HunterPoseState.Idle)]
    [InlineData("walk", HunterPoseState.Walk)]
    [InlineData("run", HunterPoseState.Run)]
    [InlineData("crouch", HunterPoseState.Crouch)]
    [InlineData("prone", HunterPoseState.Prone)]
    [InlineData("jump", HunterPoseState.Jump)]
    [InlineData("aim", HunterPoseState.Aim)]
    [InlineData("aim crouch", HunterPoseState.Aim)]
    [InlineData("reload", HunterPoseState.Reload)]
    [InlineData("dead", HunterPoseState.Dead)]
    public void TheBodyShowsWhatTheKitSaysThePlayerIsDoing(string doing, HunterPoseState expected)
    {
        if (doing.Contains("walk")) { walker.Moving = true; walker.Velocity = new Vector3(0f, 0f, 4f); }
        if (doing.Contains("run")) { walker.Moving = walker.Sprinting = true; walker.Velocity = new Vector3(0f, 0f, 7.5f); }
        if (doing.Contains("crouch")) walker.Crouched = true;
        if (doing.Contains("prone")) walker.Prone = true;
        if (doing.Contains("jump")) { walker.Grounded = false; walker.Jumping = true; }
        if (doing.Contains("aim")) input.AimHeld = true; // the weapon in hand sets the zoomed flag from it
        // Pulling the trigger on an empty rifle is what starts the reload, so no reload input is
        // needed.
        if (doing.Contains("reload")) { rifle.Ammo = 0; rifle.Pull(); }
        if (doing.Contains("dead")) fps.ApplyDamage(1000f);
        Run(0.5f);
        Assert.Equal(expected, pose.State);
    }

    [Fact]
    public void CrouchingLowersTheHipsProneLaysTheBodyDownAndDeathOnItsBack()
    {
        Run(0.5f);
        // The crouch is measured against this standing height, so the check does not depend on the
        // model's exact size.
        float standing = pose.Bones.Hips.Position.Y;
        walker.Crouched = true;
        Run(0.5f);
        Assert.True(pose.Bones.Hips.Position.Y < standing - 0.3f);
        walker.Crouched = false;
        // The earlier flag is cleared at each stage, so that only one posture is asked for at a
        // time. The player is never turned and faces +z, so a positive z for the head means ahead
        // of the feet.
        walker.Prone = true;
        Run(0.5f);
        Assert.True(pose.Bones.Hips.Position.Y < 0.2f);
        Assert.True(pose.Bones.Head.Position.Z > 0.5f, "prone: the head lies ahead of the feet");
        walker.Prone = false;
        fps.ApplyDamage(1000f);
        // Death gets 1.5 s instead of half a second, leaving the body time to fall and come to
        // rest.
        Run(1.5f);
        Assert.True(pose.Bones.Head.Position.Z < -0.5f, "dead: he lies on his back, head behind");
        Assert.True(pose.Bones.Head.Position.Y < 0.4f);
    }

    [Fact]
    public void WalkingSwingsTheLegsAgainstEachOther()
    {
        walker.Moving = true;
        walker.Velocity = new Vector3(0f, 0f, 4f);
        // The knees pass each other during a stride, when the gap is zero, so the widest gap over
        // 60 frames is kept instead of a single sample.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(Dt);
            float l = pose.Bones.Knees[0].Position.Z, r = pose.Bones.Knees[1].Position.Z;
            widest = MathF.Max(widest, MathF.Abs(l - r));
        }
        Assert.True(widest > 0.25f, $"stride {widest}");
    }

    [Fact]
    public void TheHeldWeaponIsTheOneInHandAndShowsOnlyWithTheBody()
    {
        var held = pose.Bones.HeldWeapons;
        // The camera starts in first person, where neither the body nor the rifle in its hands may
        // show, although the rifle is selected.
        Assert.False(character.BodyShown);
        Assert.False(held[0].Visible);
        rig.ThirdPersonActive = true;
        rt.Frame(Dt);
        Assert.True(character.BodyShown);
        Assert.True(held[0].Visible);
        Assert.False(held[1].Visible);
        manager.SelectWeapon(1);
        rt.Frame(Dt);
        Assert.False(held[0].Visible);
        Assert.True(held[1].Visible);
        Assert.True(character.Shadow!.Visible);
        Assert.True(character.Shadow.BlobShadowRadius > 0f);
        rig.ThirdPersonActive = false;
        rt.Frame(Dt);
        Assert.False(held[1].Visible);
        Assert.True(character.Shadow.Visible, "the shadow stays in first person");
    }

    [Fact]
    public void InThirdPersonTheFlashLeavesTheHeldWeaponNotTheHiddenFirstPersonOne()
    {
        var particles = new Particles();
        // The particle service has to be registered before the burst is switched on, since the
        // burst emits into it.
        rt.Services.Set(particles);
        var fpMuzzle = rt.CreateObject("FpMuzzle");
        fpMuzzle.Transform.Position = new Vector3(0f, 50f, 0f); // far from the body, so the two places cannot be confused
        var burst = rt.CreateObject("MuzzleFlash", fpMuzzle.Transform);
        var shot = burst.AddComponent<ShotBurst>();
        shot.Body = character;
        shot.HeldMuzzle = pose.Bones.HeldWeapons[0].Transform.Find("Muzzle");
        Assert.NotNull(shot.HeldMuzzle);
        // Switching the object on is what sets off the flash, so it is put off first to make the
        // next call a real change.
        burst.SetActive(false);

        burst.SetActive(true); // first person
        Assert.Contains(particles.Active.ToArray(), p => p.ViewModel && p.Position.Y > 40f);
        // Empties the list so that first-person particles, which are flagged as view model, cannot
        // fail the third-person check below.
        particles.Clear();
        rt.Frame(Dt);

        rig.ThirdPersonActive = true;
        rt.Frame(Dt);
        burst.SetActive(true);
        // Read after a frame in third person, when the body has been posed, so it is where the
        // hand-held rifle's muzzle now is. The hidden muzzle is 50 m up, far outside the 0.3 m
        // margin.
        var muzzle = shot.HeldMuzzle!.Position;
        Assert.NotEmpty(particles.Active.ToArray());
        Assert.All(particles.Active.ToArray(), p => Assert.False(p.ViewModel));
        Assert.Contains(particles.Active.ToArray(), p => Vector3.Distance(p.Position, muzzle) < 0.3f);
    }

    [Fact]
    public void AShotKicksTheBodyAndTheKickDiesAway()
    {
        Run(0.3f);
        rifle.Pull();
        rt.Frame(Dt);
        Assert.True(pose.Recoil > 0.8f);
        Run(0.5f);
        // Exactly zero, not merely small: the kick has to end and not just fade towards nothing.
        Assert.Equal(0f, pose.Recoil);
    }
}
