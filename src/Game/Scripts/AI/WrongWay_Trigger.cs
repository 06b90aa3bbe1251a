using System.Collections;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>One wrong-way gate: leaving it selects the gate behind; computer cars never collide with it.</summary>
public class WrongWay_Trigger : Behaviour
{
    public int blockerID;
    public bool showRenderer;

    const float ShowDistance = 70;
    static readonly WaitForSeconds Wait1 = new(1);

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        GetComponentInParent<WrongWay_Manager>()?.Select_Trigger(blockerID);
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return WaitForEndOfFrame.Instance;
        var own = GetComponent<BoxCollider>();
        if (own != null)
            foreach (var racer in GameObject.FindGameObjectsWithTag("Racer"))
                foreach (var c in racer.GetComponentsInChildren<Collider>())
                    Physics.IgnoreCollision(c, own);

        var renderer = GetComponent<MeshRenderer>();
        while (true)
        {
            yield return Wait1;
            if (renderer == null) continue;
            var player = GameObject.FindWithTag("Player");
            renderer.enabled = showRenderer && player != null &&
                               Vector3.Distance(transform.position, player.transform.position) < ShowDistance;
        }
    }
}
