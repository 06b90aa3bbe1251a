// Stand-in until the race branch's AI driver is merged.
namespace Ostrova;

public class Car_AI : Engine.Behaviour
{
    public Engine.Transform? rayPosition;
}
