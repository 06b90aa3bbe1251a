namespace Engine;

public enum ShadowCasting { Off, On, TwoSided, ShadowsOnly }
