using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// The skid detector of one wheel: while the wheel slides on the road it lays mark sections and switches the
/// car's asphalt-skid sound and wheel smoke.
/// </summary>
public class WheelSkidmarks : Script
{
    /// <summary>This wheel's index in the car's wheel list; written by the car at start-up.</summary>
    public int wheelID;
    public float startSlipValue = 0.4f;

    Skidmarks_Manager? skidmarksMananger;
    int lastSkidmark = -1;
    Wheel? wheel_col;
    bool inRoad;
    Entity carRigid = null!;
    LumoCarAudio? carAudio;
    RigidBody? carBody;

    protected override void StartUp()
    {
        carRigid = Transform.Root.Entity;
        carAudio = carRigid.GetComponent<LumoCarAudio>();
        carBody = carRigid.GetComponent<RigidBody>();
        wheel_col = GetComponent<Wheel>();
        skidmarksMananger = Scene.FindFirst<Skidmarks_Manager>();
    }

    protected override void EveryStep()
    {
        if (wheel_col == null) return;
        wheel_col.TryGetContact(out var hit);
        SkidStep(hit, Clock.StepLength);
    }

    /// <summary>One physics step of skid detection from the wheel's ground contact.</summary>
    internal void SkidStep(in WheelContact hit, float step)
    {
        if (carAudio == null || !carAudio.raceIsStarted || skidmarksMananger == null) return;
        inRoad = hit.Collider != null && hit.Collider.Entity.HasTag("Road");
        float slip = System.MathF.Abs(hit.SidewaysSlip);
        if (slip > startSlipValue && inRoad)
        {
            // two steps ahead along the car's motion, so the mark keeps up with the drawn wheel
            var velocity = carBody != null ? carBody.Velocity : Vector3.Zero;
            var position = hit.Point + velocity * 2f * step;
            lastSkidmark = skidmarksMananger.AddSkidMark(position, hit.Normal, slip * 0.5f, lastSkidmark);
            SetWheel(true);
            carAudio.Check_InRoad();
            Play_Skid_Sound();
        }
        else
        {
            lastSkidmark = -1;
            SetWheel(false);
            carAudio.Check_InRoad();
            if (!carAudio.inRoadCheck) Stop_Skid_Sound();
        }
    }

    void SetWheel(bool skidding)
    {
        var flags = carAudio!.checkWheel;
        if (wheelID >= 0 && wheelID < flags.Length) flags[wheelID] = skidding;
    }

    public void Play_Skid_Sound()
    {
        if (carAudio == null) return;
        var source = carAudio.asphaltSkidSource;
        if (source != null)
        {
            if (inRoad) { if (!source.IsPlaying) source.Play(); }
            else if (source.IsPlaying) source.Stop();
        }
        foreach (var smoke in carAudio.wheelSmokes) LumoCarAudio.SetEmission(smoke, inRoad);
    }

    public void Stop_Skid_Sound()
    {
        if (carAudio == null) return;
        var source = carAudio.asphaltSkidSource;
        if (source != null && source.IsPlaying) source.Stop();
        foreach (var smoke in carAudio.wheelSmokes) LumoCarAudio.SetEmission(smoke, false);
    }
}
