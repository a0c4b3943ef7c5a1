#version 330
// Packs the view-space normal and the linear depth into four 8-bit channels:
//   rg = normal.xy * 0.5 + 0.5 (the camera looks down +z, so a visible face has normal.z < 0 and z follows from xy);
//   b, a = e = 1 - depth / far as a high and a low byte (e = b + a / 255).
// The texture is cleared to (0, 0, 0, 1), which reads as e = 1/255: almost the far plane, i.e. background.
in vec3 viewNormal;
in float viewDepth;

uniform vec4 _ProjectionParams;  // x 1, y near, z far, w 1 / far

out vec4 finalColor;

void main()
{
    vec3 n = normalize(viewNormal);
    float e = 1.0 - clamp(viewDepth * _ProjectionParams.w, 0.0, 1.0);
    float scaled = e * 255.0;
    finalColor = vec4(n.xy * 0.5 + 0.5, floor(scaled) / 255.0, fract(scaled));
}
