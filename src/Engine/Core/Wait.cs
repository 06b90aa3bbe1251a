using System;

namespace Engine;

/// <summary>
/// What a timed sequence yields to wait. Yielding null waits for the next frame and yielding a
/// <see cref="System.Threading.Tasks.Task"/> or another <see cref="Sequence"/> waits for it to finish.
/// A wait is held and may be yielded again (a sequence that waits often keeps one).
/// </summary>
public static class Wait
{
    /// <summary>Seconds of scaled game time; stands still at time scale 0.</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static RealSecondsWait RealSeconds(float seconds) => new(seconds);

    /// <summary>Until the current frame has been drawn.</summary>
    public static FrameEndWait FrameEnd => FrameEndWait.Instance;

    /// <summary>Until the first frame on which the condition holds.</summary>
    public static ConditionWait Until(Func<bool> condition) => new(condition);
}
