namespace Engine;

public enum RenderingPath { Forward, Deferred }
