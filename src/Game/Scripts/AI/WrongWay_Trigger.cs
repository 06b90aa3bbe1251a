using System.Collections;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>One wrong-way gate: leaving it selects the gate behind; computer cars never collide with it.</summary>
public class WrongWay_Trigger : Script
{
    public int blockerID;
    public bool showRenderer;

    const float ShowDistance = 70;
    static readonly SecondsWait Wait1 = Wait.Seconds(1);

    protected override void ZoneLeft(Collider other)
    {
        if (!other.Entity.HasTag("Player")) return;
        GetComponentInAncestors<WrongWay_Manager>()?.Select_Trigger(blockerID);
    }

    protected override void StartUp() => RunSequence(Run());

    IEnumerator Run()
    {
        yield return Wait.FrameEnd;
        var own = GetComponent<BoxCollider>();
        if (own != null)
            foreach (var racer in Scene.FindAllTagged("Racer"))
                foreach (var c in racer.GetComponentsInDescendants<Collider>())
                    Physics.IgnorePair(c, own);

        var renderer = GetComponent<MeshDrawer>();
        while (true)
        {
            yield return Wait1;
            if (renderer == null) continue;
            var player = Scene.FindTagged("Player");
            renderer.Enabled = showRenderer && player != null &&
                               Vector3.Distance(Transform.Position, player.Transform.Position) < ShowDistance;
        }
    }
}
