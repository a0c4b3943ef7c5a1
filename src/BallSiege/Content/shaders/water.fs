#version 330
// tags: UniversalForward DepthOnly
// Toy water: the base blue, a slow shimmer of two crossing wave bands, lighter towards the sky far away, and a pale
// rim where the water meets the track and the shore.
in vec3 fragPosition;
in vec4 fragColor;
in vec2 planeUv;
flat in vec2 planeSize;

uniform vec4 colDiffuse;
uniform vec3 viewPosition;
uniform float time;

out vec4 finalColor;

void main()
{
    vec3 base = (fragColor * colDiffuse).rgb;
    vec2 p = fragPosition.xz;
    // Long soft bands drifting slowly across, broken up by a second, slower set at an angle.
    float a = sin(p.x * 0.32 + p.y * 0.21 + time * 0.8 + sin(p.y * 0.13 + time * 0.3) * 2.0);
    float b = sin(p.y * 0.27 - p.x * 0.11 - time * 0.55);
    float shimmer = smoothstep(0.35, 1.0, a * 0.6 + b * 0.4) * 0.12;
    // Distance in world units to the nearest edge of this plane.
    vec2 edge = (vec2(0.5) - abs(planeUv)) * planeSize;
    float d = min(edge.x, edge.y);
    float rim = (1.0 - smoothstep(0.1, 1.3, d)) * 0.7;
    float far = clamp(distance(fragPosition, viewPosition) / 140.0, 0.0, 1.0);
    vec3 colour = base * (1.0 + shimmer) + vec3(shimmer * 0.6);
    colour = mix(colour, vec3(0.86, 0.95, 1.0), rim);
    colour = mix(colour, vec3(0.72, 0.87, 0.98), far * 0.45);
    finalColor = vec4(colour, 1.0);
}
