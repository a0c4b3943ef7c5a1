#version 330
// tags: UniversalForward DepthOnly
// Toy-like lighting: a warm key light, a sky/ground ambient and a faint rim so round shapes read.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;  // direction the light travels, normalised
uniform vec3 viewPosition;

out vec4 finalColor;

#include "light.glsl"

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 light = toyLight(n, lightDirection);
    vec3 toEye = normalize(viewPosition - fragPosition);
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
    vec4 base = fragColor * colDiffuse;
    finalColor = vec4(base.rgb * light + vec3(rim), base.a);
}
