using System;

namespace Engine;

/// <summary>Resumes on the first frame on which the condition holds. Made by <see cref="Wait.Until"/>.</summary>
public sealed class ConditionWait
{
    public readonly Func<bool> Condition;
    internal ConditionWait(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
}
