namespace Ostrova;

/// <summary>The garage's spoiler buttons: they hand the choice to the showroom car's Spoiler_Loader.</summary>
public class Car_Spoiler : Engine.Script
{
    public void Select_Spoiler(int id) => PartVariants.OnPlayer<Spoiler_Loader>("Car_Spoiler")?.Select_Spoiler(id);
}
