#version 330
// Unlit: a dark tint whose alpha falls off towards the disc's rim (from the vertex colours).
in vec4 fragColor;
in float fragOpacity;

uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    finalColor = vec4(colDiffuse.rgb, colDiffuse.a * fragColor.a * clamp(fragOpacity, 0.0, 1.0));
}
