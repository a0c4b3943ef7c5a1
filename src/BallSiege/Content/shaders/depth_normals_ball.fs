#version 330
// Depth-normals of the exact sphere inside the covering mesh (see ball.fs), packed as depth_normals.fs packs them,
// so the outline follows the ball's round edge and not the low-poly mesh's corners.
in vec3 fragPosition;
flat in vec3 sphereCentre;
flat in float sphereRadius;

uniform vec3 viewPosition;
uniform mat4 matView;
uniform vec4 _ProjectionParams;  // x 1, y near, z far, w 1 / far

out vec4 finalColor;

#include "sphere.glsl"

void main()
{
    vec3 ray = normalize(fragPosition - viewPosition);
    vec3 hit;
    if (!sphereHit(viewPosition, ray, sphereCentre, sphereRadius, hit)) discard;
    // The depth test keeps the covering mesh's depth, as ball.fs does: writing the exact depth would turn off the early
    // depth test, and every hidden pixel of a crowd would be shaded. The channels below hold the exact depth.

    vec3 n = normalize(mat3(matView) * ((hit - sphereCentre) / sphereRadius));
    float viewDepth = (matView * vec4(hit, 1.0)).z;
    float e = 1.0 - clamp(viewDepth * _ProjectionParams.w, 0.0, 1.0);
    float scaled = e * 255.0;
    finalColor = vec4(n.xy * 0.5 + 0.5, floor(scaled) / 255.0, fract(scaled));
}
