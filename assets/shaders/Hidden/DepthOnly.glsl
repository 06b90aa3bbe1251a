// The depth pre-pass: opaque objects' depth first, so the lit pass shades each pixel once.
#include "include/Common.glsl"

#ifdef VERTEX
layout(location = 0) in vec3 a_position;
invariant gl_Position;
void main()
{
    Instance inst = u_instances[u_base + gl_InstanceID];
    vec4 world = inst.model * vec4(a_position, 1.0);
    gl_Position = u_viewProj * world;
}
#endif

#ifdef FRAGMENT
void main() { }
#endif
