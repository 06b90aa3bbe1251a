// Median filter of the reflection buffer: kernel 0 the five pixels of a cross, kernel 1 the full 3×3. It reads a copy
// of the buffer and writes the buffer, so no pixel reads a neighbour another thread has already filtered.
// Each invocation filters a 2×2 block of pixels from the texels around the block, read once: 12 reads for four
// crosses instead of 20, 16 for four squares instead of 36 (on the software rasteriser a read is the dear part). The
// dispatch still covers 16×16 pixels a group.
#pragma kernel Cross
#pragma kernel Square

uniform sampler2D BlurInput;
layout(rgba16f) uniform image2D Result;

void sort2(inout vec4 a, inout vec4 b)
{
    vec4 lo = min(a, b);
    b = max(a, b);
    a = lo;
}

vec4 at(ivec2 p, ivec2 size) { return texelFetch(BlurInput, clamp(p, ivec2(0), size - 1), 0); }

// A block pixel inside the image takes its median; one past an odd edge is left alone.
void put(ivec2 p, ivec2 size, vec4 v)
{
    if (all(lessThan(p, size))) imageStore(Result, p, v);
}

#ifdef Cross
layout(local_size_x = 8, local_size_y = 8) in;

// median of five, per channel: the centre and its neighbours at +x, -x, +y, -y
vec4 median5(vec4 a, vec4 b, vec4 c, vec4 d, vec4 e)
{
    sort2(a, b); sort2(d, e); sort2(a, d); sort2(b, e); sort2(b, c); sort2(c, d); sort2(b, c);
    return c;
}

void Cross()
{
    ivec2 size = imageSize(Result);
    ivec2 p = ivec2(gl_GlobalInvocationID.xy) * 2;
    if (any(greaterThanEqual(p, size))) return;
    // the block's four pixels (x0y0 .. x1y1) and the eight around them that their crosses reach
    vec4 x0y0 = at(p, size), x1y0 = at(p + ivec2(1, 0), size), x0y1 = at(p + ivec2(0, 1), size), x1y1 = at(p + ivec2(1, 1), size);
    vec4 below0 = at(p + ivec2(0, -1), size), below1 = at(p + ivec2(1, -1), size);
    vec4 above0 = at(p + ivec2(0, 2), size), above1 = at(p + ivec2(1, 2), size);
    vec4 left0 = at(p + ivec2(-1, 0), size), left1 = at(p + ivec2(-1, 1), size);
    vec4 right0 = at(p + ivec2(2, 0), size), right1 = at(p + ivec2(2, 1), size);
    put(p, size, median5(x0y0, x1y0, left0, x0y1, below0));
    put(p + ivec2(1, 0), size, median5(x1y0, right0, x0y0, x1y1, below1));
    put(p + ivec2(0, 1), size, median5(x0y1, x1y1, left1, above0, x0y0));
    put(p + ivec2(1, 1), size, median5(x1y1, right1, x0y1, above1, x1y0));
}
#endif

#ifdef Square
layout(local_size_x = 8, local_size_y = 8) in;

// median of nine, per channel, of a 3×3 in rows
vec4 median9(vec4 v[9])
{
    sort2(v[1], v[2]); sort2(v[4], v[5]); sort2(v[7], v[8]);
    sort2(v[0], v[1]); sort2(v[3], v[4]); sort2(v[6], v[7]);
    sort2(v[1], v[2]); sort2(v[4], v[5]); sort2(v[7], v[8]);
    sort2(v[0], v[3]); sort2(v[5], v[8]); sort2(v[4], v[7]);
    sort2(v[3], v[6]); sort2(v[1], v[4]); sort2(v[2], v[5]);
    sort2(v[4], v[7]); sort2(v[4], v[2]); sort2(v[6], v[4]);
    sort2(v[4], v[2]);
    return v[4];
}

// the median of the 3×3 of a 4×4 starting at (ox, oy)
vec4 median9At(vec4 t[16], int ox, int oy)
{
    vec4 v[9];
    for (int y = 0; y < 3; y++)
    for (int x = 0; x < 3; x++)
        v[y * 3 + x] = t[(oy + y) * 4 + ox + x];
    return median9(v);
}

void Square()
{
    ivec2 size = imageSize(Result);
    ivec2 p = ivec2(gl_GlobalInvocationID.xy) * 2;
    if (any(greaterThanEqual(p, size))) return;
    // the 4×4 texels the block's four squares cover, from (-1, -1)
    vec4 t[16];
    for (int y = 0; y < 4; y++)
    for (int x = 0; x < 4; x++)
        t[y * 4 + x] = at(p + ivec2(x - 1, y - 1), size);
    put(p, size, median9At(t, 0, 0));
    put(p + ivec2(1, 0), size, median9At(t, 1, 0));
    put(p + ivec2(0, 1), size, median9At(t, 0, 1));
    put(p + ivec2(1, 1), size, median9At(t, 1, 1));
}
#endif
