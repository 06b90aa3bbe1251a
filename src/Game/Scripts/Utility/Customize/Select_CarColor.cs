using Engine;

namespace Ostrova;

/// <summary>The garage's body-colour buttons: they paint the scene's first car body with a colour table.</summary>
public class Select_CarColor : Script
{
    public void Select_Color(int colorID) => Scene.FindFirst<Car_Color>()?.Change_Color(colorID);
}
