using System.Collections.Generic;
using Engine;

namespace Ostrova;

/// <summary>The gates across the road: the one behind the player turns solid so the track cannot be driven backwards.</summary>
public class WrongWay_Manager : Script
{
    public Entity[] blockers = System.Array.Empty<Entity>();
    public int currentBlocker;

    protected override void StartUp()
    {
        // only objects that carry a gate component are gates, so helper objects below the manager are left alone
        var gates = new List<Entity>();
        foreach (var trigger in GetComponentsInDescendants<WrongWay_Trigger>())
            if (trigger.Entity != Entity) gates.Add(trigger.Entity);
        blockers = gates.ToArray();
        for (int i = 0; i < blockers.Length; i++)
        {
            blockers[i].GetComponent<WrongWay_Trigger>()!.blockerID = i;
            var r = blockers[i].GetComponent<MeshDrawer>();
            if (r != null) r.Enabled = false;
        }
    }

    /// <summary>Makes the gate before gate <paramref name="id"/> (the last one before gate 0) the solid, shown one.</summary>
    public void Select_Trigger(int id)
    {
        if (blockers.Length == 0) return;
        if (id < 0 || id > blockers.Length)
        {
            Log.Warning($"WrongWay_Manager: there is no gate {id}");
            return;
        }
        foreach (var gate in blockers)
        {
            var box = gate.GetComponent<BoxCollider>();
            if (box != null) box.IsZone = true;
            var t = gate.GetComponent<WrongWay_Trigger>();
            if (t != null) t.showRenderer = false;
        }
        var chosen = id >= 1 ? blockers[id - 1] : blockers[^1];
        var chosenBox = chosen.GetComponent<BoxCollider>();
        if (chosenBox != null) chosenBox.IsZone = false;
        var chosenTrigger = chosen.GetComponent<WrongWay_Trigger>();
        if (chosenTrigger != null) chosenTrigger.showRenderer = true;
        currentBlocker = id;
    }
}
