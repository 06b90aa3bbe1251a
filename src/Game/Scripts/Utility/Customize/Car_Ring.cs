namespace Ostrova;

/// <summary>The garage's rim set buttons: they hand the choice to the showroom car's Ring_Loader.</summary>
public class Car_Ring : Engine.Script
{
    public void Select_Ring(int id) => PartVariants.OnPlayer<Ring_Loader>("Car_Ring")?.Select_Ring(id);
}
