#version 330
// Screen-space outline over the camera colour. Edges come from "_CameraDepthNormalsTexture" (see depth_normals.fs):
// four samples in a cross; a depth edge when the depth differences exceed a threshold that grows with depth and on
// surfaces seen at a grazing angle, a normal edge when the normals differ enough.
// _Scale is the cross's width at a picture ReferenceHeight pixels high; it follows the picture's height, so a smaller
// window shows the same lines, thinner. Below one pixel the cross stays one pixel wide and the differences it measures
// are scaled down to what the narrower cross would have seen, so a small picture is not covered in edges.
in vec2 fragTexCoord;

uniform sampler2D _MainTex;
uniform sampler2D _CameraDepthNormalsTexture;
uniform vec4 _ScreenParams;      // x width, y height in pixels
uniform vec4 _ProjectionParams;  // z far
uniform mat4 _ClipToView;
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
    vec4 original = texture(_MainTex, fragTexCoord);
    vec2 texel = 1.0 / _ScreenParams.xy;
    float wanted = _Scale * _ScreenParams.y / ReferenceHeight;
    float width = max(1.0, floor(wanted + 0.5));
    float reach = min(1.0, wanted / width);
    float halfFloor = floor(width * 0.5);
    float halfCeil = ceil(width * 0.5);
    vec2 bottomLeft = fragTexCoord - texel * halfFloor;
    vec2 topRight = fragTexCoord + texel * halfCeil;
    vec2 bottomRight = fragTexCoord + vec2(texel.x * halfCeil, -texel.y * halfFloor);
    vec2 topLeft = fragTexCoord + vec2(-texel.x * halfFloor, texel.y * halfCeil);

    vec4 s0 = texture(_CameraDepthNormalsTexture, bottomLeft), s1 = texture(_CameraDepthNormalsTexture, topRight);
    vec4 s2 = texture(_CameraDepthNormalsTexture, bottomRight), s3 = texture(_CameraDepthNormalsTexture, topLeft);
    float d0 = depthOf(s0), d1 = depthOf(s1), d2 = depthOf(s2), d3 = depthOf(s3);
    vec3 n0 = normalOf(s0), n1 = normalOf(s1), n2 = normalOf(s2), n3 = normalOf(s3);

    // The direction from the eye through this pixel, in view space.
    vec4 clip = vec4(fragTexCoord * 2.0 - 1.0, 0.0, 1.0);
    vec4 view = _ClipToView * clip;
    vec3 viewDir = normalize(view.xyz / view.w);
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
