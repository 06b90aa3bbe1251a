namespace Engine;

public enum CompareFunc { Always, Less, LessEqual, Equal, GreaterEqual, Greater, Never }
