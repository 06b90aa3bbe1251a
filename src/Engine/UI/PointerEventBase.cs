namespace Engine;

/// <summary>What every UI event carries.</summary>
public class PointerEventBase
{
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}
