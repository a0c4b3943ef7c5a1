#version 330
// Object-id pass, one renderer per draw: the renderer's id colour (objectId, w 1), or its mesh's vertex colour when it
// has none (w 0).
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 objectId;

out vec4 fragColor;

void main()
{
    fragColor = objectId.w > 0.5 ? vec4(objectId.rgb, 1.0) : vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
