namespace Engine;

/// <summary>
/// Draws one effect for one camera. The stack makes it when it first meets the effect's settings record, calls
/// <see cref="Init"/> once, <see cref="Render"/> on every frame the record's gate passes, and <see cref="Release"/>
/// when the record leaves the profile or the stack goes away.
/// </summary>
public abstract class EffectRenderer
{
    public virtual void Init() { }

    /// <summary>Extra images the camera should draw for this effect; none by default.</summary>
    public virtual CameraImageNeeds NeededImages() => CameraImageNeeds.None;

    /// <summary>Asks the effect to drop what it kept from earlier frames; the base only raises <see cref="HistoryResetRequested"/>.</summary>
    public virtual void ResetHistory() => HistoryResetRequested = true;

    protected bool HistoryResetRequested { get; set; }

    public virtual void Release() { }

    /// <summary>Records the effect into <see cref="EffectContext.Commands"/>: from the context's source into its destination.</summary>
    public abstract void Render(EffectContext context);

    /// <summary>Hands over the settings record this renderer draws.</summary>
    public abstract void SetSettings(EffectSettings settings);
}
