namespace Ostrova;

/// <summary>The garage's roof buttons: they hand the choice to the showroom car's Roof_Loader.</summary>
public class Car_Roof : Engine.Script
{
    public void Select_Roof(int id) => PartVariants.OnPlayer<Roof_Loader>("Car_Roof")?.Select_Roof(id);
}
