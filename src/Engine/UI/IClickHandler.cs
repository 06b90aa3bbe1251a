namespace Engine;

public interface IClickHandler { void OnClick(PointerEvent eventData); }
