// One level of the min-depth pyramid: each texel the nearest of the texels it covers one level down. Where the level
// below has an odd width or height, the last column or row also takes in the texel left over.
#pragma kernel KMain

uniform sampler2D _Source;
layout(r16f) uniform writeonly image2D _Result;
uniform vec4 _Size; // (1 / new width, 1 / new height, 1 / previous width, 1 / previous height)

// beyond the 2×2: the last column's two, the last row's two, the corner
const ivec2 leftOver[5] = ivec2[5](ivec2(2, 0), ivec2(2, 1), ivec2(0, 2), ivec2(1, 2), ivec2(2, 2));

layout(local_size_x = 8, local_size_y = 8) in;
void KMain()
{
    ivec2 id = ivec2(gl_GlobalInvocationID.xy);
    ivec2 size = ivec2(round(1.0 / _Size.xy));
    ivec2 below = ivec2(round(1.0 / _Size.zw));
    if (any(greaterThanEqual(id, size))) return;
    ivec2 p = id * 2;
    // the 2×2 texels below in one gather: the point between their centres
    vec4 four = textureGather(_Source, (vec2(p) + 1.0) * _Size.zw, 0);
    float d = min(min(four.x, four.y), min(four.z, four.w));
    bool lastColumn = id.x == size.x - 1 && (below.x & 1) == 1;
    bool lastRow = id.y == size.y - 1 && (below.y & 1) == 1;
    // The texels left over, one a turn: the column's two, the row's two, then the corner. On the software rasteriser
    // every read of a branch is made for every texel, but a loop's further turns only for the blocks that need them.
    int first = lastColumn ? 0 : 2, end = lastRow ? (lastColumn ? 5 : 4) : (lastColumn ? 2 : 0);
    for (int k = first; k < end; k++)
        d = min(d, texelFetch(_Source, p + leftOver[k], 0).r);
    imageStore(_Result, id, vec4(d));
}
