namespace Engine;

public enum PointerAction { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag }
