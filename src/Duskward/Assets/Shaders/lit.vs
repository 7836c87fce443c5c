#version 330

// Lit surface: positions and normals go to world space for lighting; the projection comes in through mvp.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef BAKED
in vec2 vertexTexCoord2;
out vec2 fragLightmap;
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform;   // xy: tiling, zw: offset

#ifdef SHADOW
uniform mat4 shadowMatrix;      // world to the shadow map's texture space
uniform vec4 shadowParams;      // x: how far a point is moved off its surface per unit of distance from the light
uniform vec4 spotPosRange;
out vec4 fragShadow;
#endif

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
#ifdef BAKED
    fragLightmap = vertexTexCoord2;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#ifdef SHADOW
    // Looked up a little off the surface, towards its outside, by about a shadow texel at that distance: a surface
    // does not shadow itself.
    float reach = length(fragPosition - spotPosRange.xyz);
    fragShadow = shadowMatrix * vec4(fragPosition + fragNormal * (shadowParams.x * reach), 1.0);
#endif
}
