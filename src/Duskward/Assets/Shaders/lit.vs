#version 330

// Lit surface: positions and normals go to world space for lighting; the projection comes in through mvp.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform;   // xy: tiling, zw: offset

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

// The depth pass draws with this same shader, so both passes must put every vertex at exactly the same depth.
invariant gl_Position;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    // Texture rows are stored top first; v = 0 is the bottom of the picture.
    fragTexCoord = vec2(uv.x, 1.0 - uv.y);
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
