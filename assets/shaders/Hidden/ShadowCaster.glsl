// Depth only, from the sun.
#include "include/Common.glsl"
uniform mat4 u_lightViewProj;

#ifdef VERTEX
layout(location = 0) in vec3 a_position;
void main()
{
    Instance inst = u_instances[u_base + gl_InstanceID];
    gl_Position = u_lightViewProj * (inst.model * vec4(a_position, 1.0));
}
#endif

#ifdef FRAGMENT
void main() { }
#endif
