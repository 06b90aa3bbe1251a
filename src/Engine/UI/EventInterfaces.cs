namespace Engine;

// Components implement these to receive pointer events on their object (or on children that have no
// handler of their own).
public interface IPressHandler { void OnPress(PointerEvent eventData); }
public interface IReleaseHandler { void OnRelease(PointerEvent eventData); }
public interface IClickHandler { void OnClick(PointerEvent eventData); }
public interface IDragHandler { void OnDrag(PointerEvent eventData); }
public interface IHoverEnterHandler { void OnHoverEnter(PointerEvent eventData); }
public interface IHoverExitHandler { void OnHoverExit(PointerEvent eventData); }
