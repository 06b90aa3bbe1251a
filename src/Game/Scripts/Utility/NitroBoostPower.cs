namespace Ostrova;

/// <summary>Nitro level: the body mass is divided by 2, 3 or 4 while boosting.</summary>
public enum NitroBoostPower
{
    X1 = 0,
    X2 = 1,
    X3 = 2,
}

public static class NitroBoost
{
    /// <summary>The body mass while boosting, from the normal mass.</summary>
    public static float BoostedMass(NitroBoostPower level, float mass) => level switch
    {
        NitroBoostPower.X1 => mass * 0.5f,
        NitroBoostPower.X2 => mass / 3f,
        _ => mass * 0.25f,
    };
}
