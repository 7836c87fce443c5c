#version 330

// Ambient, point lights, one spot light, one directional light, emission and distance fog; world space.
//
// The host compiles one program per combination of what a draw needs, by defining before this text:
//   POINT_LIGHTS     point lights reach the draw: pointCount of them, in pointPosRange/pointColor[0..pointCount-1]
//   SPOT_LIGHT       the spot light reaches the draw
//   SUN              there is a directional light
//   LIT              the surface is lit (else it shows its colour and emission as they are)
//   FOG_MODE m       0 none, 1 linear, 2 exponential, 3 exponential squared
//   BRIGHTNESS       the player's brightness is not 1
//   SHADOW q         the spot light's shadow map is looked up: 1 one filtered tap, 2 four
//   BAKED            the surface's fixed light (ambient and occlusion, baked lights and their shadows) comes
//                    from the scene's light map; the live light's channel is scaled by liveColor
// Nothing is left to a branch on a pixel: a software rasterizer works out both sides of every branch for
// every pixel, so work that cannot change a pixel is not compiled in at all.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
#ifdef BAKED
in vec2 fragLightmap;
uniform sampler2D lightmap;     // each channel the square root of its light over 4
uniform vec4 liveColor;         // rgb: the live light's colour x intensity now
#endif
#ifdef SHADOW
in vec4 fragShadow;
uniform sampler2DShadow shadowMap;
uniform vec4 shadowParams;      // z: one texel of the map
#endif

#ifndef FOG_MODE
#define FOG_MODE 0
#endif

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec4 emission;          // rgb; added when the material's emission is on
uniform vec4 surface;           // x: glossiness 0..1, z: blended

#ifdef POINT_LIGHTS
// One program for any number of lights, the count a uniform. The arrays are declared longer than a frame fills
// (eight): bounded by a short array the compiler unrolls the loop into eight copies, every one paid on every
// pixel whatever the count; kept a loop, it runs for as many lights as the draw has.
uniform vec4 pointPosRange[32];   // xyz position, w range
uniform vec4 pointColor[32];      // rgb colour x intensity
uniform int pointCount;
#endif

uniform vec4 spotPosRange;      // xyz position, w range
uniform vec4 spotDirOuter;      // xyz direction, w cos(outer half-angle)
uniform vec4 spotColorInner;    // rgb colour x intensity, w cos(inner half-angle)

uniform vec4 dirDirection;      // xyz direction the light travels
uniform vec4 dirColor;

uniform vec4 fogParams;         // y density, z start, w end
uniform vec4 fogColor;
uniform float brightness;       // the player's setting: a gamma of 1 / brightness

out vec4 finalColor;

// Fall-off: 1 at the light, 0.44 at half its range, zero from its range on.
float falloff(float dist2, float range)
{
    float x = dist2 / (range * range);
    float w = clamp(1.0 - x * x, 0.0, 1.0);
    return w * w / (1.0 + 4.0 * x);
}

// Light from direction l; nothing from behind the surface.
vec3 shade(vec3 n, vec3 v, vec3 l, vec3 radiance, vec3 albedo, float gloss)
{
    float nl = max(dot(n, l), 0.0);
    vec3 h = normalize(l + v);
    float highlight = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * 0.6;
    return nl > 0.0 ? radiance * (albedo * nl + highlight * nl) : vec3(0.0);
}

#ifdef SHADOW
// How much of the spot light reaches the pixel: 1 in the open, 0 in full shadow. Each tap compares the four
// nearest texels and blends the answers; four taps a texel and a half apart soften the edge further.
float lit()
{
    vec3 p = fragShadow.xyz / fragShadow.w;
#if SHADOW >= 2
    float t = shadowParams.z * 1.5;
    return 0.25 * (texture(shadowMap, p + vec3(-t, -0.4 * t, 0.0)) + texture(shadowMap, p + vec3(t, 0.4 * t, 0.0))
                 + texture(shadowMap, p + vec3(0.4 * t, -t, 0.0)) + texture(shadowMap, p + vec3(-0.4 * t, t, 0.0)));
#else
    return texture(shadowMap, p);
#endif
}
#endif

// A well-mixed value in [0, 1) for a pixel.
float hash(vec2 p)
{
    uvec2 q = uvec2(p);
    uint h = q.x * 0x8da6b343u ^ q.y * 0xd8163841u;
    h = (h ^ (h >> 15u)) * 0x2c1b3c6du;
    h = (h ^ (h >> 12u)) * 0x297a2d39u;
    return float(h >> 8u) * (1.0 / 16777216.0);
}

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec4 base = texel * colDiffuse * fragColor;
    vec3 albedo = base.rgb;

#ifdef LIT
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    float gloss = surface.x;
#ifdef BAKED
    vec4 stored = texture(lightmap, fragLightmap);
    vec4 held = stored * stored * 4.0;
    vec3 color = albedo * (held.rgb + held.a * liveColor.rgb);
#else
    vec3 color = ambient * albedo;
#endif

#ifdef POINT_LIGHTS
    for (int i = 0; i < pointCount; i++)
    {
        vec3 d = pointPosRange[i].xyz - fragPosition;
        float d2 = dot(d, d);
        float r = pointPosRange[i].w;
        color += shade(n, v, d * inversesqrt(max(d2, 1e-8)), pointColor[i].rgb * falloff(d2, r), albedo, gloss);
    }
#endif

#ifdef SPOT_LIGHT
    {
        vec3 d = spotPosRange.xyz - fragPosition;
        float d2 = dot(d, d);
        vec3 l = d * inversesqrt(max(d2, 1e-8));
        float c = dot(-l, spotDirOuter.xyz);
        float cone = smoothstep(spotDirOuter.w, spotColorInner.w, c);
        // A brighter core, like a cheap torch reflector.
        cone *= 0.75 + 0.25 * smoothstep(spotColorInner.w, 1.0, c);
#ifdef SHADOW
        cone *= lit();
#endif
        color += shade(n, v, l, spotColorInner.rgb * falloff(d2, spotPosRange.w) * cone, albedo, gloss);
    }
#endif

#ifdef SUN
    color += shade(n, v, -dirDirection.xyz, dirColor.rgb, albedo, gloss);
#endif

    color += emission.rgb;
#else
    vec3 color = albedo + emission.rgb;
#endif

#if FOG_MODE > 0
    float dist = length(viewPos - fragPosition);
#if FOG_MODE == 1
    float f = (fogParams.w - dist) / max(fogParams.w - fogParams.z, 1e-4);
#elif FOG_MODE == 2
    float f = exp(-fogParams.y * dist);
#else
    float k = fogParams.y * dist;
    float f = exp(-k * k);
#endif
    color = mix(fogColor.rgb, color, clamp(f, 0.0, 1.0));
#endif

#ifdef BRIGHTNESS
    color = pow(max(color, vec3(0.0)), vec3(1.0 / max(brightness, 0.1)));
#endif

    // Break up banding in the dark gradients.
    color += (hash(gl_FragCoord.xy) - 0.5) / 255.0;

    finalColor = vec4(color, surface.z > 0.5 ? base.a : 1.0);
}
