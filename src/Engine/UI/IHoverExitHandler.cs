namespace Engine;

public interface IHoverExitHandler { void OnHoverExit(PointerEvent eventData); }
