// The player as the camera rig expects it: the player object (player component, walker, iron
// sights, input), its body capsule, the look pivot (mouse look, camera-and-weapon animations)
// and under it the main camera (rig, camera animations, listener) holding the weapon object
// (weapon manager, gun sway) with the four weapons.
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Game.Sounds;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Player;

/// <summary>The parts of a built player.</summary>
public sealed class PlayerParts
{
    public required SceneObject Player { get; init; }
    public required FpsPlayer FpsPlayer { get; init; }
    public required FpsWalker Walker { get; init; }
    public required InputControl Input { get; init; }
    public required MouseLook Look { get; init; }
    public required CameraControl Rig { get; init; }
    public required WeaponManager Weapons { get; init; }
    public required Platform.Graphics.ViewCamera Camera { get; init; }
}

/// <summary>Builds the player.</summary>
public static class PlayerRig
{
    public static PlayerParts Build(Runtime runtime, Vector3 feet, float yawDegrees, IReadOnlyList<WeaponData> weapons, Func<Vector3, float>? waterLevelAt = null)
    {
        var bank = SoundBank.Shared;
        var player = runtime.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = Layers.Player;
        player.Transform.Position = feet;
        var input = player.AddComponent<InputControl>();

        var pivot = runtime.CreateObject("LookPivot");
        pivot.AddComponent<PartOf>().Owner = player; // the camera and the weapons under it belong to the player
        pivot.Transform.Position = feet + new Vector3(0f, 1.6f, 0f);
        var look = pivot.AddComponent<MouseLook>();
        look.Input = input;
        look.Yaw = yawDegrees;
        pivot.Transform.Rotation = MathEx.FromEuler(0f, yawDegrees, 0f);
        var anims = pivot.AddComponent<CameraWeaponAnims>();

        var fps = player.AddComponent<FpsPlayer>();
        var walker = player.AddComponent<FpsWalker>();
        walker.Input = input;
        walker.Look = look;
        anims.Walker = walker;
        var sights = player.AddComponent<Ironsights>();

        // The lean point and the body's hit capsule sit under the player object, so a cast that
        // meets them meets part of the player; the movement capsule lives on its own object and
        // belongs to the player through PartOf.
        var lean = runtime.CreateObject("LeanPoint", player.Transform);
        lean.Layer = Layers.Ragdoll;
        walker.LeanPoint = lean;

        var body = runtime.CreateObject("PlayerBody");
        body.Layer = Layers.PlayerBody;
        body.AddComponent<PartOf>().Owner = player;
        var motor = body.AddComponent<KinematicCharacterMotor>();
        motor.StandHeight = walker.StandHeight;
        motor.CrouchHeight = walker.CrouchHeight;
        motor.ProneHeight = walker.ProneHeight;
        motor.FeetPosition = feet;
        var physics = runtime.Services.Get<PhysicsWorld>();
        if (physics != null)
        {
            walker.Motor = new PhysicsCharacterMotor(motor, physics, waterLevelAt);
            AddHitBoxes(runtime, player, lean, walker);
        }

        var cameraObj = runtime.CreateObject("MainCamera", pivot.Transform);
        cameraObj.Tag = Platform.Graphics.ViewCamera.MainCameraTag;
        var camera = cameraObj.AddComponent<Platform.Graphics.ViewCamera>();
        camera.fieldOfView = Math.Clamp(runtime.Prefs.GetFloat(PrefKeys.FieldOfView, PrefKeys.DefaultFieldOfView),
            PrefKeys.MinFieldOfView, PrefKeys.MaxFieldOfView);
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 600f;
        camera.viewModelFieldOfView = 58f;
        var camAnimator = cameraObj.AddComponent<Animator>();
        camAnimator.AddState("Still", 1f, loop: true);
        camAnimator.Play("Still");
        cameraObj.AddComponent<AudioListener>();
        var rig = cameraObj.AddComponent<CameraControl>();
        rig.playerObj = player;
        // Over the right shoulder, the orbit's centre at chest height; the camera avoids the world
        // but not the player's own hit boxes or the creatures' bones.
        rig.offset = new Vector2(-0.55f, 1.45f);
        rig.clipMask = LayerMask.Of(Layers.Default, Layers.Terrain, Layers.Obstacles, Layers.Cover);
        fps.CameraRig = rig; // the kit's moves at scene build reach the rig before its first frame

        var weaponObj = runtime.CreateObject("Weapons", cameraObj.Transform);
        var holder = runtime.CreateObject("WeaponHolder", weaponObj.Transform);
        var manager = weaponObj.AddComponent<WeaponManager>();
        manager.Player = fps;
        manager.Input = input;
        var sway = weaponObj.AddComponent<GunSway>();
        sway.Input = input;
        sway.Sights = sights;
        fps.WeaponObj = weaponObj;
        rig.weaponObj = weaponObj; // creatures enabled with the scene read it before the rig's first frame
        fps.Input = input;
        fps.AimOrigin = cameraObj.Transform;

        sights.WeaponHolder = holder.Transform;
        sights.Player = fps;
        sights.Weapons = manager;
        sights.Walker = walker;
        sights.ViewCamera = camera;
        sights.Sway = sway;
        sights.BaseFieldOfView = camera.fieldOfView;

        var voice = player.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        var steps = player.AddComponent<Footsteps>();
        steps.Walker = walker;
        steps.Player = fps;
        steps.Bob = anims;
        steps.Source = voice;
        steps.Steps = bank.FootstepsGrass;
        steps.Pain = bank.PlayerPain;
        steps.Death = bank.PlayerDeath;

        if (waterLevelAt != null)
        {
            var water = player.AddComponent<WaterZone>();
            water.Player = fps;
            water.SurfaceAt = waterLevelAt;
        }

        foreach (var data in weapons) AddWeapon(runtime, holder, manager, input, look, fps, sights, cameraObj.Transform, data, bank);
        manager.SelectWeapon(0);

        var ids = new string[weapons.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = weapons[i].Id;
        var character = HunterModel.Build(runtime, fps, walker, manager, look, ids);
        LinkHeldMuzzles(holder, character);

        return new PlayerParts { Player = player, FpsPlayer = fps, Walker = walker, Input = input, Look = look, Rig = rig, Weapons = manager, Camera = camera };
    }

    // Cast-only colliders on the sight layer: kinematic bodies on the bone layer collide with nothing.
    static void AddHitBoxes(Runtime runtime, SceneObject player, SceneObject lean, FpsWalker walker)
    {
        var hitBox = runtime.CreateObject("PlayerHitBox", player.Transform);
        hitBox.Layer = Layers.Ragdoll;
        var capsule = hitBox.AddComponent<CapsuleCollider>();
        capsule.SetSize(0.35f, walker.StandHeight);
        capsule.Center = new Vector3(0f, walker.StandHeight * 0.5f, 0f);
        hitBox.AddComponent<Rigidbody>().IsKinematic = true;
        walker.BodyCapsule = capsule;

        var head = lean.AddComponent<SphereCollider>();
        head.Radius = 0.18f;
        lean.AddComponent<Rigidbody>().IsKinematic = true;
        walker.LeanCollider = head;
    }

    // In third person the shot's flash and case leave the weapon in the hunter's hands, not the hidden first-person copy.
    static void LinkHeldMuzzles(SceneObject holder, PlayerCharacter character)
    {
        var held = character.GetComponent<HunterPose>()!.Bones.HeldWeapons; // in slot order, as the holder's children
        var bursts = new List<ShotBurst>();
        for (int i = 0; i < held.Length && i < holder.Transform.ChildCount; i++)
        {
            bursts.Clear();
            holder.Transform.GetChild(i).SceneObject.GetComponentsInChildren(bursts, includeInactive: true);
            foreach (var b in bursts) { b.Body = character; b.HeldMuzzle = held[i].Transform.Find("Muzzle"); }
        }
    }

    static SceneObject Burst(Runtime runtime, string name, Transform parent, ShotBurstKind kind)
    {
        var o = runtime.CreateObject(name, parent);
        o.AddComponent<ShotBurst>().Kind = kind;
        o.SetActive(false);
        return o;
    }

    static void AddWeapon(Runtime runtime, SceneObject holder, WeaponManager manager, InputControl input, MouseLook look, FpsPlayer fps,
        Ironsights sights, Transform aim, WeaponData data, SoundBank bank)
    {
        var obj = runtime.CreateObject(data.Name, holder.Transform);
        obj.Transform.LocalScale = new Vector3(0.8f);
        // Short weapons sit higher and further in, so they read in the lower right of the view.
        if (data.Id == "pistol") obj.Transform.LocalPosition = new Vector3(-0.03f, 0.05f, 0.06f);
        else if (data.Melee)
        {
            obj.Transform.LocalPosition = new Vector3(-0.08f, 0.06f, 0.05f);
            obj.Transform.LocalRotation = MathEx.FromEuler(-30f, -10f, -35f);
        }
        var model = obj.AddComponent<MeshRenderer>();
        model.Mesh = WeaponModels.BuildFirstPerson(data.Id);
        model.Layer = RenderLayer.ViewModel;
        model.CastShadows = false;
        var muzzle = runtime.CreateObject("Muzzle", obj.Transform);
        muzzle.Transform.LocalPosition = WeaponModels.Muzzle(data.Id);
        if (!data.Melee)
        {
            var fire = obj.AddComponent<FireManager>();
            fire.muzzleFlash = Burst(runtime, "MuzzleFlash", muzzle.Transform, ShotBurstKind.MuzzleFlash);
            fire.bulletShellEffect = Burst(runtime, "ShellEject", obj.Transform, ShotBurstKind.Shell);
        }

        var w = obj.AddComponent<WeaponBehavior>();
        w.WeaponName = data.Name;
        w.Melee = data.Melee;
        w.Damage = data.Damage;
        w.Range = data.RangeMetres;
        w.Spread = data.SpreadDegrees;
        w.Pellets = data.Pellets;
        w.FireInterval = data.FireIntervalSeconds;
        w.MagazineSize = data.Magazine;
        w.Ammo = data.Magazine;
        w.Reserve = data.Reserve;
        w.ReloadTime = data.ReloadSeconds;
        w.ReloadsOneByOne = data.ReloadsOneByOne;
        w.Silent = data.Silent;
        w.FirstPersonZoom = data.FirstPersonZoom;
        w.ZoomFieldOfView = data.ZoomFieldOfView;
        w.ReadyTime = data.ReadySeconds;
        w.MeleeSwingDelay = data.MeleeSwingDelay;
        w.Force = data.ImpactForce;
        w.Recoil = data.RecoilDegrees;
        w.HitMask = LayerMask.Of(Layers.Default, Layers.Terrain, Layers.Obstacles, Layers.Ragdoll, Layers.Cover, Layers.NPC);
        w.Manager = manager;
        w.Input = input;
        w.AimOrigin = aim;
        w.Look = look;
        w.Holder = fps;

        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var fx = obj.AddComponent<WeaponEffects>();
        fx.Weapon = w;
        fx.Source = source;
        fx.Sights = sights;
        fx.Muzzle = muzzle.Transform;
        fx.KickMetres = data.Melee ? 0f : 0.02f + data.RecoilDegrees * 0.006f;
        (fx.FireClip, fx.ReloadStartClip, fx.ReloadEndClip) = data.Id switch
        {
            "rifle" => (bank.RifleShot, bank.MagazineOut, bank.MagazineIn),
            "shotgun" => (bank.ShotgunBlast, bank.MagazineIn, bank.ShotgunPump),
            "pistol" => (bank.PistolShot, bank.MagazineOut, bank.MagazineIn),
            _ => (bank.MacheteSwing, (AudioClip?)null, (AudioClip?)null),
        };
        fx.DryClip = bank.DryFire;
        fx.HitClip = bank.MacheteHit;
        fx.ImpactGroundClip = bank.ImpactGround;
        fx.ImpactFleshClip = bank.ImpactFlesh;

        manager.Weapons.Add(w);
        obj.SetActive(false);
    }
}
