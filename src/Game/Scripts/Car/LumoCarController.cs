using System;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// A car's drive model: turns the input record into wheel commands, measures speed, tells forward from reverse,
/// drives the lights, wheel meshes and (for the player's car) camera feeds. Gearbox and revs: the Gearbox part.
/// </summary>
public partial class LumoCarController : Script
{
    // speed unit of every threshold below: metres per second times this
    public const float SpeedFactor = 2.2369363f;

    // ---- settings ----
    public DriveType driveWheels = DriveType.Rear;
    public Entity? body;
    public Wheel[] Wheel_Colliders = Array.Empty<Wheel>();
    public Transform[] Wheel_Transforms = Array.Empty<Transform>();
    public Transform? steeringWheel;
    public Transform? centerOfMass;
    public float enginePower = 2000f;
    public float brakePower = 2000f;
    public float maxSteer = 43f;
    public float maxSpeed = 74f;
    public float steerSensibility = 10f;
    public float brakeFriction = 4f;
    public float handBrakeFriction = 0.75f;
    public int numberOfGears = 7;
    public float GearShiftDelay = 0.7f;
    public float nextGearSpeed = 150f;
    public float[] gearRatio = Array.Empty<float>();
    public Light[] brakeLights = Array.Empty<Light>();
    public Light[] reverseLights = Array.Empty<Light>();
    public Material? brakeMaterial;
    public float minHDR = 2f;
    public float maxHDR = 4f;
    public float defaultFOV = 55f;
    public float nitroFOV = 70f;
    public float dynamicCameraIntensity = 0.5f;
    public float collisionShakeIntensity = 1f;
    public float bodyShakeIntensity = 5f;
    public float startDuration = 1.7f;
    public bool exhaustFlame = true;

    // ---- input record ----
    public float throttleInput;
    public float steerInput;
    bool handBrake;

    // ---- state and race controls ----
    public float currentSpeed;
    public float enginePowerTemp;
    public bool nitro_Mode;
    public float originalMaxSpeed = 74f;
    public bool reversing;
    public bool Clutch;
    public bool shaking;
    public bool isPlayer;
    public bool inRoad = true;

    RigidBody rigid = null!;
    LumoCarAudio vehicleAudio = null!;
    TyreCurve handBrakeFrictionCurve, brakeFrictionCurve;
    float defaultStiffness_ForwardWheels, defaultStiffness_BackwardWheels, defaultStiffness_Sideways;
    Transform? rayPosition;
    Camera? mainCamera;
    bool dynamicCamera;
    int difficultyLevel;
    SmoothFollow? smoothFollow_1;
    SmoothFollow2? smoothFollow_2;
    Quaternion bodyRestRotation = Quaternion.Identity;
    bool bodyShaken;

    /// <summary>The hand brake as last set through <see cref="Move"/>.</summary>
    public bool HandBrakeHeld => handBrake;

    /// <summary>The player's input: throttle (forced to 1 while nitro burns), steering and hand brake.</summary>
    public void Move(float motor, float steer, bool hand)
    {
        handBrake = hand;
        throttleInput = nitro_Mode ? 1f : motor;
        steerInput = steer;
    }

    protected override void StartUp()
    {
        OwnBrakeMaterial();
        BrakeMaterial(minHDR);
        mainCamera = Scene.FindTagged("MainCamera")?.GetComponent<Camera>();
        enginePowerTemp = enginePower;
        difficultyLevel = Prefs.GetInt("Difficulty Level");
        smoothFollow_1 = Scene.FindFirst<SmoothFollow>();
        smoothFollow_2 = Scene.FindFirst<SmoothFollow2>();
        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            var skid = Wheel_Colliders[i].GetComponent<WheelSkidmarks>();
            if (skid != null) skid.wheelID = i;
        }
        if (HasTag("Player")) isPlayer = true;
        if (isPlayer) dynamicCamera = Prefs.GetInt("Dynamic Camera") == 3;
        rayPosition = GetComponent<Car_AI>()?.rayPosition;
        originalMaxSpeed = maxSpeed;
        RunSequence(GearChanging());
        rigid = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"Car '{Name}' has no rigid body");
        rigid.Smoothing = PoseSmoothing.Interpolate;
        if (centerOfMass != null) rigid.CenterOfMass = centerOfMass.LocalPosition;
        vehicleAudio = GetComponent<LumoCarAudio>() ?? throw new InvalidOperationException($"Car '{Name}' has no LumoCarAudio");
        handBrakeFrictionCurve = Wheel_Colliders[2].SidewaysTyre;
        brakeFrictionCurve = Wheel_Colliders[2].ForwardTyre;
        defaultStiffness_ForwardWheels = Wheel_Colliders[0].ForwardTyre.Stiffness;
        defaultStiffness_BackwardWheels = Wheel_Colliders[2].ForwardTyre.Stiffness;
        defaultStiffness_Sideways = Wheel_Colliders[2].SidewaysTyre.Stiffness;
        if (body != null) bodyRestRotation = body.Transform.LocalRotation;
    }

    // A template's brake material is shared by every car built from it; each car glows its own copy.
    void OwnBrakeMaterial()
    {
        if (brakeMaterial == null) return;
        var shared = brakeMaterial;
        var own = new Material(shared);
        foreach (var r in GetComponentsInDescendants<MeshDrawer>(true))
        {
            var mats = r.Materials;
            bool changed = false;
            for (int i = 0; i < mats.Length; i++)
                if (ReferenceEquals(mats[i], shared)) { mats[i] = own; changed = true; }
            if (changed) r.Materials = mats;
        }
        brakeMaterial = own;
    }

    protected override void EveryStep()
    {
        DetectReverse();
        if (HasTag("Player")) Ground_Check();
    }

    void DetectReverse()
    {
        var v = rigid.Velocity;
        var dir = v.Length() > 1e-5f ? v / v.Length() : Vector3.Zero;
        float d = Vector3.Dot(Transform.Forward, dir);
        if (d > 0.5f) reversing = false;
        else if (d < -0.5f) reversing = true;
    }

    void Ground_Check()
    {
        if (rayPosition == null) return;
        if (!Physics.RayCast(rayPosition.Position, -rayPosition.Up, out var hit, 3f) || hit.Collider == null) return;
        var grass = vehicleAudio.grassSkidSource;
        if (hit.Collider.Entity.HasTag("Ground"))
        {
            inRoad = false;
            if (grass == null) return;
            if (currentSpeed > 14f) { if (!grass.IsPlaying) grass.Play(); }
            else if (grass.IsPlaying) grass.Stop();
        }
        else
        {
            inRoad = true;
            if (grass != null && grass.IsPlaying) grass.Stop();
        }
    }

    protected override void EveryFrame()
    {
        float dt = Clock.FrameTime;
        ShakeBody();
        if (isPlayer) CameraFeeds(dt);
        VehicleEngine();
        currentSpeed = rigid.Velocity.Length() * SpeedFactor;
        for (int i = 0; i < Wheel_Colliders.Length && i < Wheel_Transforms.Length; i++)
        {
            Wheel_Colliders[i].GetPose(out var pos, out var rot);
            Wheel_Transforms[i].SetPositionAndRotation(pos, rot);
        }
        if (steeringWheel != null)
            steeringWheel.Rotation = Maths.Combine(Transform.Rotation, Maths.Euler(34f, 0f, -6f * Wheel_Colliders[0].SteerAngle));
    }

    void ShakeBody()
    {
        if (body == null) return;
        if (isPlayer && shaking)
        {
            float k = Clutch ? 10f : 17f;
            float angle = MathF.Sin(30f * Clock.GameTime) * bodyShakeIntensity / k;
            body.Transform.LocalRotation = bodyRestRotation * Maths.AngleAxis(angle, Vector3.UnitZ);
            bodyShaken = true;
        }
        else if (bodyShaken)
        {
            // settle back once the shake ends rather than freeze on its last angle
            body.Transform.LocalRotation = bodyRestRotation;
            bodyShaken = false;
        }
    }

    void CameraFeeds(float dt)
    {
        if (nitro_Mode)
        {
            if (mainCamera != null) mainCamera.FieldOfView = Maths.Lerp(mainCamera.FieldOfView, nitroFOV, dt);
            return;
        }
        if (mainCamera != null) mainCamera.FieldOfView = Maths.Lerp(mainCamera.FieldOfView, defaultFOV, dt * 0.77f);
        if (!dynamicCamera) return;
        if (smoothFollow_1 != null) smoothFollow_1.daynamicCameraIntensity = PullCamera(smoothFollow_1.daynamicCameraIntensity, dt);
        if (smoothFollow_2 != null) smoothFollow_2.daynamicCameraIntensity = PullCamera(smoothFollow_2.daynamicCameraIntensity, dt);
    }

    float PullCamera(float x, float dt) =>
        changingGearUP ? Maths.Lerp(x, x - dynamicCameraIntensity, dt) : Maths.Lerp(x, 0f, dt * 3f);

    void BrakeLights(float value)
    {
        foreach (var l in brakeLights) l.Intensity = value;
    }

    void ReverseLights(float value)
    {
        foreach (var l in reverseLights) l.Intensity = value;
    }

    void BrakeMaterial(float value)
    {
        brakeMaterial?.SetColor("_EmissionColor", Color.Red * value);
    }
}
