#version 330
// The outline's full-screen quad: besides the texture coordinate, the eye's ray through each corner in view space,
// which the quad interpolates exactly (it is linear across the screen), so no pixel works it out.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;
uniform mat4 _ClipToView;

out vec2 fragTexCoord;
out vec3 viewRay;

void main()
{
    fragTexCoord = vertexTexCoord;
    vec4 view = _ClipToView * vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
    viewRay = view.xyz / view.w;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
