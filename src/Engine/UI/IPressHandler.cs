namespace Engine;

// Components implement these to receive pointer events on their object (or on children that have no
// handler of their own).
public interface IPressHandler { void OnPress(PointerEvent eventData); }
