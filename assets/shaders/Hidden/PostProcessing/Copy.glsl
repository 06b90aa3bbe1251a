// A plain copy of the source image over the whole target.
#include "include/FullScreen.glsl"

#ifdef FRAGMENT
in vec2 v_uv;
uniform sampler2D _MainTex;
layout(location = 0) out vec4 o_color;
void main() { o_color = textureLod(_MainTex, v_uv, 0.0); }
#endif
