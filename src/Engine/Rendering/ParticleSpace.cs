namespace Engine;

public enum ParticleSpace { Local, World }
