#version 330
// Screen-space outline over the camera colour. Edges come from "_CameraDepthNormalsTexture" (see depth_normals.fs):
// four samples in a cross; a depth edge when the depth differences exceed a threshold that grows with depth and on
// surfaces seen at a grazing angle, a normal edge when the normals differ enough.
// _Scale is the cross's width at a picture ReferenceHeight pixels high; it follows the picture's height, so a smaller
// window shows the same lines, thinner. Below one pixel the cross stays one pixel wide and the differences it measures
// are scaled down to what the narrower cross would have seen, so a small picture is not covered in edges.
// Each tap fetches its texel by number (the two textures are the picture's size): cheaper than a filtered lookup on a
// software renderer.
in vec2 fragTexCoord;
in vec3 viewRay;

uniform sampler2D _MainTex;
uniform sampler2D _CameraDepthNormalsTexture;
uniform vec4 _ScreenParams;      // x width, y height in pixels
uniform vec4 _ProjectionParams;  // z far
uniform float _Scale;
uniform vec4 _Color;
uniform float _DepthThreshold;
uniform float _DepthNormalThreshold;
uniform float _DepthNormalThresholdScale;
uniform float _NormalThreshold;

out vec4 finalColor;

const float ReferenceHeight = 960.0;

// Linear depth as a fraction of the far plane.
float depthOf(vec4 s)
{
    return 1.0 - (s.b + s.a / 255.0);
}

vec3 normalOf(vec4 s)
{
    vec2 xy = s.rg * 2.0 - 1.0;
    return vec3(xy, -sqrt(max(0.0, 1.0 - dot(xy, xy))));
}

void main()
{
    ivec2 size = textureSize(_CameraDepthNormalsTexture, 0);
    ivec2 here = ivec2(fragTexCoord * vec2(size));
    vec4 original = texelFetch(_MainTex, here, 0);
    float wanted = _Scale * _ScreenParams.y / ReferenceHeight;
    float width = max(1.0, floor(wanted + 0.5));
    float reach = min(1.0, wanted / width);
    int halfFloor = int(floor(width * 0.5));
    int halfCeil = int(ceil(width * 0.5));
    ivec2 last = size - 1;
    ivec2 bottomLeft = max(here - ivec2(halfFloor), ivec2(0));
    ivec2 topRight = min(here + ivec2(halfCeil), last);
    ivec2 bottomRight = clamp(here + ivec2(halfCeil, -halfFloor), ivec2(0), last);
    ivec2 topLeft = clamp(here + ivec2(-halfFloor, halfCeil), ivec2(0), last);

    vec4 s0 = texelFetch(_CameraDepthNormalsTexture, bottomLeft, 0), s1 = texelFetch(_CameraDepthNormalsTexture, topRight, 0);
    vec4 s2 = texelFetch(_CameraDepthNormalsTexture, bottomRight, 0), s3 = texelFetch(_CameraDepthNormalsTexture, topLeft, 0);
    float d0 = depthOf(s0), d1 = depthOf(s1), d2 = depthOf(s2), d3 = depthOf(s3);
    vec3 n0 = normalOf(s0), n1 = normalOf(s1), n2 = normalOf(s2), n3 = normalOf(s3);

    // The direction from the eye through this pixel, in view space.
    vec3 viewDir = normalize(viewRay);
    float nDotV = 1.0 - dot(n0, -viewDir);
    float grazing = clamp((nDotV - _DepthNormalThreshold) / (1.0 - _DepthNormalThreshold), 0.0, 1.0);
    float depthThreshold = _DepthThreshold * d0 * (grazing * _DepthNormalThresholdScale + 1.0);

    float edgeDepth = sqrt((d1 - d0) * (d1 - d0) + (d3 - d2) * (d3 - d2)) * 100.0 * reach;
    edgeDepth = edgeDepth > depthThreshold ? 1.0 : 0.0;
    vec3 dn0 = n1 - n0, dn1 = n3 - n2;
    float edgeNormal = sqrt(dot(dn0, dn0) + dot(dn1, dn1)) * reach;
    edgeNormal = edgeNormal > _NormalThreshold ? 1.0 : 0.0;
    float edge = max(edgeDepth, edgeNormal) * _Color.a;

    finalColor = vec4(mix(original.rgb, _Color.rgb, edge), original.a);
}
