#version 330

// Ambient, up to 8 point lights, one spot light, one directional light, emission and distance fog.
// All positions and directions are in world space.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec4 emission;          // rgb; added when the material's emission is on
uniform vec4 surface;           // x: glossiness 0..1, y: unlit, z: blended

#define MAX_POINT 8
uniform int pointCount;
uniform vec4 pointPosRange[MAX_POINT];   // xyz position, w range
uniform vec4 pointColor[MAX_POINT];      // rgb colour x intensity

uniform vec4 spotPosRange;      // xyz position, w range (0: no spot light)
uniform vec4 spotDirOuter;      // xyz direction, w cos(outer half-angle)
uniform vec4 spotColorInner;    // rgb colour x intensity, w cos(inner half-angle)

uniform vec4 dirDirection;      // xyz direction the light travels, w 1 when present
uniform vec4 dirColor;

uniform vec4 fogParams;         // x mode (0 off, 1 linear, 2 exp, 3 exp2), y density, z start, w end
uniform vec4 fogColor;
uniform float brightness;       // the player's setting: a gamma of 1 / brightness

out vec4 finalColor;

// Fall-off: 1 at the light, 0.44 at half its range, smoothly zero at its range.
float falloff(float dist2, float range)
{
    float x = dist2 / (range * range);
    float w = clamp(1.0 - x * x, 0.0, 1.0);
    return w * w / (1.0 + 4.0 * x);
}

vec3 shade(vec3 n, vec3 v, vec3 l, vec3 radiance, vec3 albedo, float gloss)
{
    float nl = max(dot(n, l), 0.0);
    if (nl <= 0.0) return vec3(0.0);
    vec3 h = normalize(l + v);
    float highlight = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * 0.6;
    return radiance * (albedo * nl + highlight * nl);
}

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec4 base = texel * colDiffuse * fragColor;
    vec3 albedo = base.rgb;
    vec3 color;

    if (surface.y > 0.5)
    {
        color = albedo + emission.rgb;
    }
    else
    {
        vec3 n = normalize(fragNormal);
        vec3 v = normalize(viewPos - fragPosition);
        float gloss = surface.x;
        color = ambient * albedo;

        for (int i = 0; i < MAX_POINT; i++)
        {
            if (i >= pointCount) break;
            vec3 d = pointPosRange[i].xyz - fragPosition;
            float d2 = dot(d, d);
            float r = pointPosRange[i].w;
            if (d2 >= r * r) continue;
            color += shade(n, v, d * inversesqrt(max(d2, 1e-8)), pointColor[i].rgb * falloff(d2, r), albedo, gloss);
        }

        if (spotPosRange.w > 0.0)
        {
            vec3 d = spotPosRange.xyz - fragPosition;
            float d2 = dot(d, d);
            float r = spotPosRange.w;
            if (d2 < r * r)
            {
                vec3 l = d * inversesqrt(max(d2, 1e-8));
                float c = dot(-l, spotDirOuter.xyz);
                float cone = smoothstep(spotDirOuter.w, spotColorInner.w, c);
                // A brighter core, like a cheap torch reflector.
                cone *= 0.75 + 0.25 * smoothstep(spotColorInner.w, 1.0, c);
                color += shade(n, v, l, spotColorInner.rgb * falloff(d2, r) * cone, albedo, gloss);
            }
        }

        if (dirDirection.w > 0.5)
            color += shade(n, v, -dirDirection.xyz, dirColor.rgb, albedo, gloss);

        color += emission.rgb;
    }

    if (fogParams.x > 0.5)
    {
        float dist = length(viewPos - fragPosition);
        float f;
        if (fogParams.x < 1.5) f = (fogParams.w - dist) / max(fogParams.w - fogParams.z, 1e-4);
        else if (fogParams.x < 2.5) f = exp(-fogParams.y * dist);
        else { float k = fogParams.y * dist; f = exp(-k * k); }
        color = mix(fogColor.rgb, color, clamp(f, 0.0, 1.0));
    }

    color = pow(max(color, vec3(0.0)), vec3(1.0 / max(brightness, 0.1)));

    // Break up banding in the dark gradients.
    color += (hash(gl_FragCoord.xy) - 0.5) / 255.0;

    finalColor = vec4(color, surface.z > 0.5 ? base.a : 1.0);
}
