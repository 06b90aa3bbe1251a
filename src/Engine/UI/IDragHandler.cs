namespace Engine;

public interface IDragHandler { void OnDrag(PointerEvent eventData); }
