namespace Engine;

public enum CameraClear { Sky, Color, DepthOnly, None }
