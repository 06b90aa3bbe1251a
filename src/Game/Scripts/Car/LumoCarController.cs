using System;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// A car's drive model: turns the input record into wheel commands, measures speed, tells forward from reverse,
/// drives the lights, wheel meshes and (for the player's car) camera feeds. Gearbox and revs: the Gearbox part.
/// </summary>
public partial class LumoCarController : Behaviour
{
    // speed unit of every threshold below: metres per second times this
    public const float SpeedFactor = 2.2369363f;

    // ---- settings ----
    public DriveType driveWheels = DriveType.Rear;
    public GameObject? body;
    public WheelCollider[] Wheel_Colliders = Array.Empty<WheelCollider>();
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

    Rigidbody rigid = null!;
    LumoCarAudio vehicleAudio = null!;
    WheelFrictionCurve handBrakeFrictionCurve, brakeFrictionCurve;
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

    protected override void Start()
    {
        OwnBrakeMaterial();
        BrakeMaterial(minHDR);
        mainCamera = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        enginePowerTemp = enginePower;
        difficultyLevel = Prefs.GetInt("Difficulty Level");
        smoothFollow_1 = FindObjectOfType<SmoothFollow>();
        smoothFollow_2 = FindObjectOfType<SmoothFollow2>();
        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            var skid = Wheel_Colliders[i].GetComponent<WheelSkidmarks>();
            if (skid != null) skid.wheelID = i;
        }
        if (CompareTag("Player")) isPlayer = true;
        if (isPlayer) dynamicCamera = Prefs.GetInt("Dynamic Camera") == 3;
        rayPosition = GetComponent<Car_AI>()?.rayPosition;
        originalMaxSpeed = maxSpeed;
        StartCoroutine(GearChanging());
        rigid = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Car '{name}' has no Rigidbody");
        rigid.interpolation = RigidbodyInterpolation.Interpolate;
        if (centerOfMass != null) rigid.centerOfMass = centerOfMass.localPosition;
        vehicleAudio = GetComponent<LumoCarAudio>() ?? throw new InvalidOperationException($"Car '{name}' has no LumoCarAudio");
        handBrakeFrictionCurve = Wheel_Colliders[2].sidewaysFriction;
        brakeFrictionCurve = Wheel_Colliders[2].forwardFriction;
        defaultStiffness_ForwardWheels = Wheel_Colliders[0].forwardFriction.stiffness;
        defaultStiffness_BackwardWheels = Wheel_Colliders[2].forwardFriction.stiffness;
        defaultStiffness_Sideways = Wheel_Colliders[2].sidewaysFriction.stiffness;
        if (body != null) bodyRestRotation = body.transform.localRotation;
    }

    // A template's brake material is shared by every car built from it; each car glows its own copy.
    void OwnBrakeMaterial()
    {
        if (brakeMaterial == null) return;
        var shared = brakeMaterial;
        var own = new Material(shared);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = r.sharedMaterials;
            bool changed = false;
            for (int i = 0; i < mats.Length; i++)
                if (ReferenceEquals(mats[i], shared)) { mats[i] = own; changed = true; }
            if (changed) r.sharedMaterials = mats;
        }
        brakeMaterial = own;
    }

    protected override void FixedUpdate()
    {
        DetectReverse();
        if (CompareTag("Player")) Ground_Check();
    }

    void DetectReverse()
    {
        var v = rigid.velocity;
        var dir = v.Length() > 1e-5f ? v / v.Length() : Vector3.Zero;
        float d = Vector3.Dot(transform.forward, dir);
        if (d > 0.5f) reversing = false;
        else if (d < -0.5f) reversing = true;
    }

    void Ground_Check()
    {
        if (rayPosition == null) return;
        if (!Physics.Raycast(rayPosition.position, -rayPosition.up, out var hit, 3f) || hit.collider == null) return;
        var grass = vehicleAudio.grassSkidSource;
        if (hit.collider.gameObject.CompareTag("Ground"))
        {
            inRoad = false;
            if (grass == null) return;
            if (currentSpeed > 14f) { if (!grass.isPlaying) grass.Play(); }
            else if (grass.isPlaying) grass.Stop();
        }
        else
        {
            inRoad = true;
            if (grass != null && grass.isPlaying) grass.Stop();
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        ShakeBody();
        if (isPlayer) CameraFeeds(dt);
        VehicleEngine();
        currentSpeed = rigid.velocity.Length() * SpeedFactor;
        for (int i = 0; i < Wheel_Colliders.Length && i < Wheel_Transforms.Length; i++)
        {
            Wheel_Colliders[i].GetWorldPose(out var pos, out var rot);
            Wheel_Transforms[i].SetPositionAndRotation(pos, rot);
        }
        if (steeringWheel != null)
            steeringWheel.rotation = Maths.Combine(transform.rotation, Maths.Euler(34f, 0f, -6f * Wheel_Colliders[0].steerAngle));
    }

    void ShakeBody()
    {
        if (body == null) return;
        if (isPlayer && shaking)
        {
            float k = Clutch ? 10f : 17f;
            float angle = MathF.Sin(30f * Time.time) * bodyShakeIntensity / k;
            body.transform.localRotation = bodyRestRotation * Maths.AngleAxis(angle, Vector3.UnitZ);
            bodyShaken = true;
        }
        else if (bodyShaken)
        {
            // settle back once the shake ends rather than freeze on its last angle
            body.transform.localRotation = bodyRestRotation;
            bodyShaken = false;
        }
    }

    void CameraFeeds(float dt)
    {
        if (nitro_Mode)
        {
            if (mainCamera != null) mainCamera.fieldOfView = Maths.Lerp(mainCamera.fieldOfView, nitroFOV, dt);
            return;
        }
        if (mainCamera != null) mainCamera.fieldOfView = Maths.Lerp(mainCamera.fieldOfView, defaultFOV, dt * 0.77f);
        if (!dynamicCamera) return;
        if (smoothFollow_1 != null) smoothFollow_1.daynamicCameraIntensity = PullCamera(smoothFollow_1.daynamicCameraIntensity, dt);
        if (smoothFollow_2 != null) smoothFollow_2.daynamicCameraIntensity = PullCamera(smoothFollow_2.daynamicCameraIntensity, dt);
    }

    float PullCamera(float x, float dt) =>
        changingGearUP ? Maths.Lerp(x, x - dynamicCameraIntensity, dt) : Maths.Lerp(x, 0f, dt * 3f);

    void BrakeLights(float value)
    {
        foreach (var l in brakeLights) l.intensity = value;
    }

    void ReverseLights(float value)
    {
        foreach (var l in reverseLights) l.intensity = value;
    }

    void BrakeMaterial(float value)
    {
        brakeMaterial?.SetColor("_EmissionColor", Color.red * value);
    }
}
