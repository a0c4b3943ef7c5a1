#version 330
// A light FXAA over the finished camera picture: where the luma changes sharply across a pixel, the pixel is blended
// along the edge with its neighbours, so stair-stepped edges (box silhouettes, outlines) read smooth at 540 × 960.
in vec2 fragTexCoord;

uniform sampler2D _MainTex;
uniform vec4 _ScreenParams;   // x width, y height in pixels

out vec4 finalColor;

const float EdgeMin = 1.0 / 24.0;
const float EdgeShare = 1.0 / 8.0;
const float SpanMax = 6.0;
const float ReduceMin = 1.0 / 128.0;
const float ReduceMul = 1.0 / 8.0;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 texel = 1.0 / _ScreenParams.xy;
    vec4 centre = texture(_MainTex, fragTexCoord);
    float lm = luma(centre.rgb);
    float nw = luma(texture(_MainTex, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb);
    float ne = luma(texture(_MainTex, fragTexCoord + vec2(1.0, -1.0) * texel).rgb);
    float sw = luma(texture(_MainTex, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb);
    float se = luma(texture(_MainTex, fragTexCoord + vec2(1.0, 1.0) * texel).rgb);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    // Flat areas, most of the picture, keep their pixel untouched.
    if (hi - lo < max(EdgeMin, hi * EdgeShare))
    {
        finalColor = centre;
        return;
    }
    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.25 * ReduceMul, ReduceMin);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texel;
    vec3 a = 0.5 * (texture(_MainTex, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                  + texture(_MainTex, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(_MainTex, fragTexCoord - dir * 0.5).rgb
                             + texture(_MainTex, fragTexCoord + dir * 0.5).rgb);
    float lb = luma(b);
    finalColor = vec4((lb < lo || lb > hi) ? a : b, centre.a);
}
