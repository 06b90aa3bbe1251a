using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

/// <summary>Calls of a script's method by name after a delay, once or repeating, in scaled time.</summary>
internal static class TimedCalls
{
    sealed class Entry
    {
        public Script Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public float Due;
        public float Period;
        public bool Cancelled;
    }

    static readonly List<Entry> _entries = new();

    public static void Add(Script owner, string name, float delay, float period)
    {
        var mi = FindMethod(owner.GetType(), name);
        if (mi == null)
        {
            Log.Error($"{owner.GetType().Name} has no method '{name}' without parameters to invoke");
            return;
        }
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Call = (Action)Delegate.CreateDelegate(typeof(Action), owner, mi),
            Due = Clock.GameTime + Math.Max(0, delay),
            Period = period,
        });
    }

    static MethodInfo? FindMethod(Type t, string name)
    {
        for (var type = t; type != null; type = type.BaseType)
        {
            var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (mi != null && mi.ReturnType == typeof(void)) return mi;
        }
        return null;
    }

    public static void Run()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (!EngineObject.IsAlive(e.Owner)) { e.Cancelled = true; continue; }
            if (Clock.GameTime < e.Due || !e.Owner.Entity.IsActiveInTree) continue;
            if (e.Period > 0) e.Due += Math.Max(e.Period, 1e-4f);
            else e.Cancelled = true;
            // catch up at most to now: one call per frame
            if (e.Due < Clock.GameTime) e.Due = Clock.GameTime;
            try { e.Call(); }
            catch (Exception ex) { World.LogCallback(ex, e.Owner, e.Name); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public static void Cancel(Script owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public static bool IsPending(Script owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    public static void Clear() => _entries.Clear();
}
