// The renderer's GLSL 330 world programs. Every mesh is drawn instanced: each copy's placement comes in as the
// instanceTransform attribute (a lone renderer is a set of one), so the vertex shader turns normals with the
// placement's cofactor matrix (right under uneven scale), sways plants in the wind by height above their foot,
// shrinks copies away near their draw distance and varies each copy's colour by its place. The fragment shader
// lights with the sun (soft shadows), sky and ground ambient and up to four point or spot lights, adds fine ground
// detail near the camera, fogs with aerial perspective and valley mist, then tone-maps and grades; a scope camera's
// lens darkens and fringes the rim. The world program is built in variants: shadows, local lights, ground detail,
// fog, mist, grading and the lens are each compiled in only where they are on. The dissolve variant hands a copy
// from its full mesh to its far one across a band of distances, pixel by pixel in an ordered pattern (each mesh
// keeps the pixels the other leaves), so the far forest changes over without a pop.
namespace Timberline.Engine.Raylib;

internal static class Shaders
{
    public const int MaxLights = 4;

    /// <summary>GLSL shared by the world and sky programs: fog colour towards the sun, grading and the lens rim.</summary>
    public const string Common = """
        uniform vec4 fogColor;         // rgb, w on
        uniform vec4 sunScatter;       // rgb, w amount
        uniform vec3 sunDirection;     // the way the sunlight travels
        uniform vec4 grading;          // exposure, contrast, saturation, on
        uniform vec3 gradeTint;
        uniform vec4 lensRect;         // centre x, y and radius in pixels, w on
        uniform vec2 lensParams;       // vignette, colour fringe

        vec3 fogTint(vec3 dir)
        {
            float towards = max(dot(dir, -sunDirection), 0.0);
            return mix(fogColor.rgb, sunScatter.rgb, sunScatter.w * (pow(towards, 6.0) * 0.75 + pow(towards, 32.0) * 0.25));
        }

        vec3 finish(vec3 c)
        {
        #if !defined(VARIANT) || defined(GRADING)
            if (grading.w > 0.5)
            {
                c *= grading.x;
                // A filmic curve: soft toe, long shoulder.
                c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
                c = clamp((c - 0.5) * grading.y + 0.5, 0.0, 1.0);
                float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = mix(vec3(luma), c, grading.z) * gradeTint;
            }
        #endif
        #if !defined(VARIANT) || defined(LENS)
            if (lensRect.w > 0.5)
            {
                float r = length(gl_FragCoord.xy - lensRect.xy) / max(lensRect.z, 1.0);
                float rim = smoothstep(0.55, 1.05, r);
                c *= 1.0 - lensParams.x * rim * rim;
                // Faint chromatic fringe: red pushed out, blue held back towards the rim.
                float f = lensParams.y * smoothstep(0.7, 1.0, r);
                c = vec3(c.r * (1.0 + f), c.g, c.b * (1.0 - f * 0.8) + c.r * f * 0.25);
            }
        #endif
            return clamp(c, 0.0, 1.0);
        }
        """;

    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Slots 4-9 belong to attributes the mesh upload leaves set up (tangents, second uvs, bones): the copies'
        // placement takes slots of its own.
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;              // view times projection; each copy brings its own placement
        uniform mat4 sunViewProj;
        uniform vec4 uvTransform;      // scale in xy, offset in zw
        uniform float shadowNormalBias;
        uniform vec3 cameraPosition;
        uniform vec4 material2;        // x sway, y variation, z detail
        uniform vec4 wind;             // xy direction, z strength, w time
        uniform vec3 instanceFade;     // start, end, on
        uniform vec3 lodBand;          // start, end, 1 the near mesh leaving or 2 the far mesh arriving (dissolve variant)

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragTint;
        out vec2 fragUv;
        out vec4 fragSunSpace;
        #ifdef DISSOLVE
        out float fragKeep;
        #endif

        void main()
        {
            mat4 model = instanceTransform;
            vec3 origin = model[3].xyz;
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifdef DISSOLVE
            // Across the band between two meshes of a copy, each keeps the share of its pixels the other leaves.
            float across = clamp((distance(origin, cameraPosition) - lodBand.x) / max(lodBand.y - lodBand.x, 0.001), 0.0, 1.0);
            fragKeep = lodBand.z < 1.5 ? 1.0 - across : across;
        #endif
            if (instanceFade.z > 0.5)
            {
                float s = 1.0 - smoothstep(instanceFade.x, instanceFade.y, distance(origin, cameraPosition));
                world.xyz = origin + (world.xyz - origin) * s;
            }
            if (material2.x > 0.0)
            {
                float h = max(world.y - origin.y, 0.0);
                float phase = dot(origin.xz, vec2(0.13, 0.17));
                float t = wind.w;
                float wave = sin(t * 1.3 + phase) * 0.6 + sin(t * 2.9 + phase * 1.7) * 0.3 + 0.35;
                world.xz += wind.xy * (material2.x * wind.z * wave * h * h / (h + 2.0) * 0.25);
            }
            // The cofactor of the placement turns normals correctly under any scale (the shader normalizes).
            mat3 m = mat3(model);
            mat3 nm = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            if (dot(m[0], nm[0]) < 0.0) nm = -nm;
            vec3 normal = normalize(nm * vertexNormal);
            vec4 tint = vertexColor;
            if (material2.y > 0.0)
            {
                float r = fract(sin(dot(origin.xz, vec2(12.9898, 78.233))) * 43758.5453);
                float g = fract(r * 7.13);
                tint.rgb *= 1.0 + (r - 0.5) * 2.0 * material2.y;
                tint.r *= 1.0 + (g - 0.5) * material2.y * 0.6;
                tint.b *= 1.0 - (g - 0.5) * material2.y * 0.6;
            }
            fragWorld = world.xyz;
            fragNormal = normal;
            fragTint = tint;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Pushing the lookup point out along the normal keeps lit faces from shadowing themselves.
        #ifdef SHADOWS
            fragSunSpace = sunViewProj * vec4(world.xyz + normal * shadowNormalBias, 1.0);
        #else
            fragSunSpace = vec4(0.0, 0.0, 0.0, 1.0);
        #endif
            gl_Position = mvp * world;
        #ifdef DISSOLVE
            // A copy wholly on the other mesh's side of the band is left out before any of its pixels.
            if (fragKeep <= 0.0) gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
        #endif
        }
        """;

    public const string WorldFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragTint;
        in vec2 fragUv;
        in vec4 fragSunSpace;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec4 surface;          // x lit, y fogged, z receives shadows, w double sided
        uniform vec4 material2;        // x sway, y variation, z detail, w thin
        uniform vec3 sunColor;         // colour times intensity, black without a sun
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 lightPosition[4]; // xyz position, w range
        uniform vec4 lightColor[4];    // rgb colour times intensity, w kind: 0 off, 1 point, 2 spot
        uniform vec4 lightSpot[4];     // xyz direction, w cosine of the half angle
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;        // start, end, density, mode (0 linear, 1 exp, 2 exp squared)
        uniform vec4 mist;             // density, base height, falloff per metre, on
        uniform vec2 detailParams;     // x reach in metres, y on
        uniform vec4 shadowParams;     // x on, y strength, z texel size, w fade start distance
        uniform float shadowDepthBias; // one shadow-map texel's width in world units, as shadow-map depth
        #ifdef DISSOLVE
        uniform vec3 lodBand;
        in float fragKeep;
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        #endif

        out vec4 finalColor;

        {{COMMON}}

        #ifdef DETAIL
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        #endif

        float sunVisibility(vec3 n)
        {
        #ifndef SHADOWS
            return 1.0;
        #else
            if (shadowParams.x < 0.5 || surface.z < 0.5) return 1.0;
            vec3 p = fragSunSpace.xyz / fragSunSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // The bias grows with the slope to the light and is measured in texel widths, so it stays a few
            // centimetres whatever the map's depth range: shadows stay on their casters' feet.
            float facing = max(dot(n, -sunDirection), 0.0);
            float slope = sqrt(max(1.0 - facing * facing, 0.0)) / max(facing, 0.05);
            float bias = shadowDepthBias * (1.0 + 2.0 * min(slope, 3.0));
            // A 3x3 tent of bilinear-weighted comparisons (16 taps over a 4x4 texel block): a smooth edge.
            vec2 t = p.xy / shadowParams.z - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            float lit = 0.0;
            for (int y = 0; y < 4; y++)
            {
                float wy = y == 0 ? 1.0 - f.y : (y == 3 ? f.y : 1.0);
                for (int x = 0; x < 4; x++)
                {
                    float wx = x == 0 ? 1.0 - f.x : (x == 3 ? f.x : 1.0);
                    vec2 uv = (base + vec2(float(x) - 0.5, float(y) - 0.5)) * shadowParams.z;
                    float stored = texture(shadowMap, uv).r;
                    lit += (p.z - bias > stored) ? 0.0 : wx * wy;
                }
            }
            lit /= 9.0;
            float dist = length(fragWorld - cameraPosition);
            float fade = clamp((dist - shadowParams.w) / max(shadowParams.w * 0.25, 0.001), 0.0, 1.0);
            // Fade out towards the map's sides too, so a shadow leaving the map thins away.
            vec2 fromCentre = abs(p.xy - 0.5) * 2.0;
            fade = max(fade, smoothstep(0.88, 0.98, max(fromCentre.x, fromCentre.y)));
            return mix(mix(1.0, lit, shadowParams.y), 1.0, fade);
        #endif
        }

        void main()
        {
        #ifdef DISSOLVE
            // An ordered 4x4 pattern: the leaving mesh keeps the pixels below its share, the arriving one the rest.
            ivec2 cellXY = ivec2(mod(gl_FragCoord.xy, 4.0));
            float level = (dither[cellXY.y * 4 + cellXY.x] + 0.5) / 16.0;
            if (lodBand.z < 1.5 ? level >= fragKeep : level < 1.0 - fragKeep) discard;
        #endif
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragTint;
            vec3 n = normalize(fragNormal);
            if (surface.w > 0.5 && !gl_FrontFacing) n = -n;
            vec3 toFrag = fragWorld - cameraPosition;
            float dist = length(toFrag);
            vec3 color = base.rgb;
        #ifdef DETAIL
            if (material2.z > 0.0 && detailParams.y > 0.5)
            {
                // Fine detail near the camera so the ground reads close up and through a scope.
                float near = 1.0 - smoothstep(detailParams.x * 0.35, detailParams.x, dist);
                if (near > 0.0)
                {
                    float d = noise(fragWorld.xz * 0.9) * 0.55 + noise(fragWorld.xz * 3.7) * 0.3 + noise(fragWorld.xz * 11.0) * 0.15;
                    // Steep ground shows rock and scree, grey and streaked; gentle ground earth patches in the grass.
                    float steep = smoothstep(0.28, 0.55, 1.0 - n.y) * material2.z;
                    float luma = dot(color, vec3(0.3, 0.59, 0.11));
                    vec3 rock = vec3(luma * 0.95 + 0.06) * vec3(1.0, 0.97, 0.93) * (0.8 + 0.4 * noise(fragWorld.xz * vec2(0.6, 5.0) + fragWorld.y * 2.0));
                    float earth = smoothstep(0.62, 0.8, noise(fragWorld.xz * 0.35 + 7.0)) * (1.0 - steep) * 0.5 * material2.z;
                    color = mix(color, color * vec3(1.05, 0.85, 0.65), earth * near);
                    color = mix(color, rock, steep * near);
                    color *= 1.0 + (d - 0.5) * 0.45 * material2.z * near;
                }
            }
        #endif
            if (surface.x > 0.5)
            {
                // Thin blades and leaves (material2.w): the sky lights both faces, and sunlight shows through them.
                float facing = dot(n, -sunDirection);
                float thin = material2.w;
                vec3 light = mix(ambientGround, ambientSky, mix(n.y * 0.5 + 0.5, 0.7 + 0.3 * abs(n.y), thin));
                float sun = max(facing, 0.0) * (1.0 - 0.2 * thin) + max(-facing, 0.0) * 0.35 * thin;
            #ifdef SHADOWS
                if (sun > 0.0) light += sunColor * sun * sunVisibility(n);
            #else
                light += sunColor * sun;
            #endif
            #ifdef LIGHTS
                for (int i = 0; i < 4; i++)
                {
                    if (lightColor[i].w < 0.5) continue;
                    vec3 toLight = lightPosition[i].xyz - fragWorld;
                    float d = length(toLight);
                    float range = lightPosition[i].w;
                    if (d >= range) continue;
                    vec3 l = toLight / max(d, 0.0001);
                    float falloff = clamp(1.0 - (d * d) / (range * range), 0.0, 1.0);
                    falloff *= falloff;
                    if (lightColor[i].w > 1.5)
                    {
                        float cosAngle = dot(-l, lightSpot[i].xyz);
                        float edge = lightSpot[i].w;
                        falloff *= smoothstep(edge, mix(edge, 1.0, 0.25), cosAngle);
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * falloff;
                }
            #endif
                color *= light;
            }
        #ifdef FOG
            if (fogColor.w > 0.5 && surface.y > 0.5)
            {
                float f;
                if (fogParams.w < 0.5) f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                else if (fogParams.w < 1.5) f = 1.0 - exp(-fogParams.z * dist);
                else { float k = fogParams.z * dist; f = 1.0 - exp(-k * k); }
            #ifdef MIST
                if (mist.w > 0.5)
                {
                    // Mist thinning with height, summed along the view ray.
                    float h0 = max(cameraPosition.y - mist.y, -10.0), h1 = max(fragWorld.y - mist.y, -10.0);
                    float k = mist.z;
                    float e0 = exp(-k * h0), e1 = exp(-k * h1);
                    float dh = h1 - h0;
                    float mean = abs(dh) > 0.01 ? (e0 - e1) / (k * dh) : e0;
                    f = 1.0 - (1.0 - f) * exp(-mist.x * dist * mean);
                }
            #endif
                color = mix(color, fogTint(toFrag / max(dist, 0.0001)), f);
            }
        #endif
            finalColor = vec4(finish(color), base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec4 viewRect;        // the camera's rectangle in framebuffer pixels: x, y, width, height
        uniform vec3 viewForward;
        uniform vec3 viewRight;       // scaled by the half width of the view at unit distance
        uniform vec3 viewUp;          // scaled by the half height
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunTint;
        uniform vec4 sunShape;        // cosine of the disc's radius, glow, fog haze at the horizon, time
        uniform vec4 clouds;          // cover, octaves, layer scale, on
        uniform vec3 cloudLit;
        uniform vec3 cloudShade;
        out vec4 finalColor;

        {{COMMON}}

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewRect.xy) / viewRect.zw * 2.0 - 1.0;
            vec3 dir = normalize(viewForward + viewRight * ndc.x + viewUp * ndc.y);
            vec3 toSun = -sunDirection;
            float h = dir.y;
            // The top darkens and the horizon warms as the sun sinks.
            float sunUp = clamp(toSun.y * 2.5, 0.0, 1.0);
            vec3 top = skyTop * mix(0.75, 1.0, sunUp);
            vec3 sky = h >= 0.0
                ? mix(skyHorizon, top, pow(clamp(h, 0.0, 1.0), 0.5))
                : mix(skyHorizon, skyGround, clamp(-h * 6.0, 0.0, 1.0));
            float towards = max(dot(dir, toSun), 0.0);
            vec2 flatDir = normalize(dir.xz + vec2(0.0001));
            vec2 flatSun = normalize(toSun.xz + vec2(0.0001));
            float sideOfSun = max(dot(flatDir, flatSun), 0.0);
            sky += sunTint * (1.0 - sunUp) * 0.35 * pow(sideOfSun, 3.0) * exp(-abs(h) * 5.0);

            if (clouds.w > 0.5 && h > 0.0)
            {
                // A cloud layer seen from below: noise on a plane, thinning towards the horizon.
                vec2 uv = dir.xz / (h + 0.06) * clouds.z + vec2(sunShape.w * 0.004, sunShape.w * 0.0015);
                float n = 0.0, amp = 0.55, norm = 0.0;
                vec2 p = uv;
                for (int o = 0; o < 6; o++)
                {
                    if (float(o) >= clouds.y) break;
                    n += noise(p) * amp;
                    norm += amp;
                    amp *= 0.5;
                    p = p * 2.03 + vec2(1.7, 9.2);
                }
                n /= norm;
                float cover = smoothstep(1.0 - clouds.x - 0.12, 1.0 - clouds.x + 0.28, n);
                float thick = smoothstep(0.2, 0.9, n);
                vec3 cc = mix(cloudLit, cloudShade, thick * 0.8);
                cc += sunTint * pow(towards, 6.0) * 0.45 * (1.0 - thick);
                sky = mix(sky, cc, cover * smoothstep(0.0, 0.15, h) * 0.92);
            }

            // Sun disc and glow.
            float disc = smoothstep(sunShape.x - 0.00002, sunShape.x + 0.00002, towards);
            sky += sunTint * (disc * 3.0 + pow(towards, 600.0) * 1.2 * sunShape.y + pow(towards, 12.0) * 0.18 * sunShape.y);
            // Towards the horizon the sky meets the fog's colour, so distant ground melts into it.
            if (fogColor.w > 0.5) sky = mix(sky, fogTint(dir), sunShape.z * (1.0 - smoothstep(0.0, 0.13, abs(h))));
            finalColor = vec4(finish(sky), 1.0);
        }
        """;

    public static string WithCommon(string source) => source.Replace("{{COMMON}}", Common);

    /// <summary>
    /// A world program's source with only the named parts compiled in. A software renderer runs both sides of a
    /// branch on a uniform, so what a frame or a material switches off is left out of its variant instead.
    /// </summary>
    public static string Variant(string source, IEnumerable<string> parts)
    {
        var defines = "#version 330\n#define VARIANT\n" + string.Concat(parts.Select(p => "#define " + p + "\n"));
        return WithCommon(source).Replace("#version 330\n", defines);
    }
}
