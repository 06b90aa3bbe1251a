// Stand-in until the engine's AudioListener lands on main.
namespace Engine;

public sealed class AudioListener : Behaviour
{
    public static float volume { get; set; } = 1f;
}
