#version 330
#extension GL_ARB_conservative_depth : enable
// Depth-normals of the exact sphere behind its billboard (see ball.fs), packed as depth_normals.fs packs them, with
// the true depth written as ball.fs writes it, so the outline follows the ball's round edge and the lines where
// things cut into it.
in vec3 fragPosition;
flat in vec3 sphereCentre;
flat in float sphereRadius;

uniform vec3 viewPosition;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec4 _ProjectionParams;  // x 1, y near, z far, w 1 / far

out vec4 finalColor;
#ifdef GL_ARB_conservative_depth
layout(depth_greater) out float gl_FragDepth;
#endif

#include "sphere.glsl"

void main()
{
    vec3 ray = normalize(fragPosition - viewPosition);
    vec3 hit;
    if (!sphereHit(viewPosition, ray, sphereCentre, sphereRadius, hit)) discard;
    gl_FragDepth = sphereDepth(matView, matProjection, hit);

    vec3 n = normalize(mat3(matView) * ((hit - sphereCentre) / sphereRadius));
    float viewDepth = (matView * vec4(hit, 1.0)).z;
    float e = 1.0 - clamp(viewDepth * _ProjectionParams.w, 0.0, 1.0);
    float scaled = e * 255.0;
    finalColor = vec4(n.xy * 0.5 + 0.5, floor(scaled) / 255.0, fract(scaled));
}
