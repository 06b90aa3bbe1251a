namespace Ostrova;

/// <summary>The garage's extra item buttons: they hand the choice to the showroom car's Custume_Item_Loader.</summary>
public class Custume_Item : Engine.Script
{
    public void Select_Item(int id) => PartVariants.OnPlayer<Custume_Item_Loader>("Custume_Item")?.Select_Item(id);
}
