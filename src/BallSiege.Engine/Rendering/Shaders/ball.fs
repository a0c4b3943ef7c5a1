#version 330
#extension GL_ARB_conservative_depth : enable
// tags: UniversalForward DepthOnly
// The exact sphere behind its billboard (sphere.glsl): the eye's ray meets it (or the pixel is dropped), its true
// normal is lit by the light lit.fs uses, and its true depth is written, so whatever cuts into a ball (the leader's
// band, a bomb's fuse) shows only where it comes out of it.
in vec3 fragPosition;
flat in vec3 sphereCentre;
flat in float sphereRadius;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 viewPosition;
uniform mat4 matView;
uniform mat4 matProjection;

out vec4 finalColor;
#ifdef GL_ARB_conservative_depth
// The billboard lies in front of the surface: a GPU may still test depth before shading.
layout(depth_greater) out float gl_FragDepth;
#endif

#include "light.glsl"
#include "sphere.glsl"

void main()
{
    vec3 ray = normalize(fragPosition - viewPosition);
    vec3 hit;
    if (!sphereHit(viewPosition, ray, sphereCentre, sphereRadius, hit)) discard;
    gl_FragDepth = sphereDepth(matView, matProjection, hit);
    vec3 n = (hit - sphereCentre) / sphereRadius;

    vec3 light = toyLight(n, lightDirection);
    vec3 toEye = -ray;
    // Clamped: a normal a hair longer than 1 must not make the base negative.
    float r1 = clamp(1.0 - dot(n, toEye), 0.0, 1.0);
    float rim = r1 * r1 * r1 * 0.18;
    // A small soft highlight makes the toy plastic read as round.
    float s1 = max(dot(reflect(lightDirection, n), toEye), 0.0);
    float s8 = s1 * s1; s8 *= s8; s8 *= s8;
    float spec = s8 * s8 * s8 * 0.22; // the 24th power, by multiplying: cheaper than pow on a software renderer
    vec4 base = colDiffuse;
    finalColor = vec4(base.rgb * light + vec3(rim + spec), base.a);
}
