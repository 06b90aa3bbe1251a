using Engine;

namespace Ostrova;

/// <summary>What the garage's selectors and part loaders share: finding the showroom car's loader, reading a
/// stored index the loader's table can show, and switching one variant of a set of part objects on.</summary>
internal static class PartVariants
{
    /// <summary>The loader of type T on the car tagged "Player" or one of its children; null (with a warning
    /// naming the selector) when there is no such car or it carries no such loader.</summary>
    public static T? OnPlayer<T>(string selector) where T : Component
    {
        var car = Scene.FindTagged("Player");
        var loader = car?.GetComponentInDescendants<T>();
        if (loader == null)
            Log.Warning(car == null
                ? $"{selector}: no car tagged \"Player\" in the scene; the choice is not applied"
                : $"{selector}: the car '{car.Name}' has no {typeof(T).Name}; the choice is not applied");
        return loader;
    }

    /// <summary>A stored index as the nearest one a table of <paramref name="count"/> entries holds: a hand-edited
    /// or older store may hold a negative or too large number.</summary>
    public static int Clamp(int stored, int count) => count <= 0 ? 0 : System.Math.Clamp(stored, 0, count - 1);

    /// <summary>True when <paramref name="id"/> is an entry of a table of <paramref name="count"/>; otherwise warns
    /// that the choice is not applied.</summary>
    public static bool InRange(int id, int count, string who)
    {
        if (id >= 0 && id < count) return true;
        Log.Warning($"{who}: variant {id} does not exist (0 to {count - 1}); nothing changed");
        return false;
    }

    /// <summary>Every entry off, then entry <paramref name="id"/> on.</summary>
    public static void Show(Entity?[] variants, int id)
    {
        foreach (var v in variants) v?.SetActive(false);
        variants[id]?.SetActive(true);
    }
}
