using System.Collections.Generic;

namespace Engine;

public enum ParticleSpace { Local, World }
