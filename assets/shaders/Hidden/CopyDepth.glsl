// The depth image copied into another depth image by drawing: every pixel writes the depth it reads, so the copy
// queues behind the drawing before it instead of waiting for it. The renderer sets the state (always pass, write).
#include "include/Common.glsl"

#ifdef VERTEX
void main()
{
    gl_Position = vec4(fullScreenPosition(gl_VertexID), 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
layout(binding = 4) uniform sampler2D u_depth;

void main()
{
    gl_FragDepth = texelFetch(u_depth, ivec2(gl_FragCoord.xy), 0).r;
}
#endif
