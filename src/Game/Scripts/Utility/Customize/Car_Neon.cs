namespace Ostrova;

/// <summary>The garage's neon colour buttons: they hand the choice to the showroom car's Neon_Loader.</summary>
public class Car_Neon : Engine.Script
{
    public void Select_Neon(int id) => PartVariants.OnPlayer<Neon_Loader>("Car_Neon")?.Select_Neon(id);
}
