namespace Engine;

public interface IReleaseHandler { void OnRelease(PointerEvent eventData); }
