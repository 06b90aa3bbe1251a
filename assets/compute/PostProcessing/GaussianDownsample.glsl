// Halves an image: every new pixel is a 4x4 tent-weighted average around its place in the source, taken with five
// bilinear taps. Sizes come from the caller, so odd source sizes drop their last row or column as the caller's
// halving does.
#pragma kernel KMain

layout(local_size_x = 8, local_size_y = 8) in;
uniform sampler2D _Source;
uniform writeonly image2D _Result;
uniform vec4 _Size;   // new width, height, 1 / width, 1 / height

void KMain()
{
    ivec2 p = ivec2(gl_GlobalInvocationID.xy);
    if (p.x >= int(_Size.x) || p.y >= int(_Size.y)) return;
    vec2 texel = 1.0 / vec2(textureSize(_Source, 0));
    // the new pixel covers source pixels 2p and 2p + 1: their shared corner
    vec2 uv = vec2(2 * p + 1) * texel;
    vec4 c = textureLod(_Source, uv, 0.0) * 0.5;
    c += textureLod(_Source, uv + vec2(-texel.x, -texel.y), 0.0) * 0.125;
    c += textureLod(_Source, uv + vec2( texel.x, -texel.y), 0.0) * 0.125;
    c += textureLod(_Source, uv + vec2(-texel.x,  texel.y), 0.0) * 0.125;
    c += textureLod(_Source, uv + vec2( texel.x,  texel.y), 0.0) * 0.125;
    imageStore(_Result, p, c);
}
