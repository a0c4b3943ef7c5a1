#version 330
// tags: UniversalForward DepthOnly
// The exact sphere inside the covering mesh: the eye's ray meets it (or the pixel is dropped), its true normal is
// lit by the light lit.fs uses.
in vec3 fragPosition;
in vec4 fragColor;
flat in vec3 sphereCentre;
flat in float sphereRadius;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 viewPosition;

out vec4 finalColor;

#include "light.glsl"
#include "sphere.glsl"

void main()
{
    vec3 ray = normalize(fragPosition - viewPosition);
    vec3 hit;
    if (!sphereHit(viewPosition, ray, sphereCentre, sphereRadius, hit)) discard;
    vec3 n = (hit - sphereCentre) / sphereRadius;

    // The depth stays the covering mesh's, a few hundredths nearer than the true surface: writing the exact depth
    // would turn off the early depth test, which a software renderer pays for in every crowded frame. The outline's
    // depth-normals pass (depth_normals_ball.fs) keeps it too, and codes the exact depth in its channels.

    vec3 light = toyLight(n, lightDirection);
    vec3 toEye = -ray;
    // Clamped: a normal a hair longer than 1 must not make the base negative.
    float r1 = clamp(1.0 - dot(n, toEye), 0.0, 1.0);
    float rim = r1 * r1 * r1 * 0.18;
    // A small soft highlight makes the toy plastic read as round.
    float s1 = max(dot(reflect(lightDirection, n), toEye), 0.0);
    float s8 = s1 * s1; s8 *= s8; s8 *= s8;
    float spec = s8 * s8 * s8 * 0.22; // the 24th power, by multiplying: cheaper than pow on a software renderer
    vec4 base = fragColor * colDiffuse;
    finalColor = vec4(base.rgb * light + vec3(rim + spec), base.a);
}
