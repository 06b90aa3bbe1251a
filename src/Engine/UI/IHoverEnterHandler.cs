namespace Engine;

public interface IHoverEnterHandler { void OnHoverEnter(PointerEvent eventData); }
