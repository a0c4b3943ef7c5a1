#version 330
// Unlit: a dark tint, nearly full out to about half the radius and then falling to nothing at the rim (discPoint is
// the point on the disc, 1 at its rim).
in vec2 discPoint;
in float fragOpacity;

uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    float r = length(discPoint);
    float fade = r < 0.48 ? 1.0 - 0.15 * (r / 0.48) : 0.85 * (1.0 - (r - 0.48) / 0.52);
    finalColor = vec4(colDiffuse.rgb, colDiffuse.a * clamp(fade, 0.0, 1.0) * clamp(fragOpacity, 0.0, 1.0));
}
