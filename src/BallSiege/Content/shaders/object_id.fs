#version 330
// The mesh's flat id colour, opaque; blending is off for this pass so it lands exactly as written.
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = vec4(fragColor.rgb, 1.0);
}
