// The renderer's GLSL 330 programs: the world shader (sun with soft shadows, sky and ground ambient, up to four
// point or spot lights, vertex colours, distance fog), the depth-only shadow caster, and the sky gradient.
namespace Timberline.Engine.Raylib;

internal static class Shaders
{
    public const int MaxLights = 4;

    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;        // inverse-transpose of the model's 3x3 with w.w 1 when scaled unevenly; all 0 otherwise
        uniform mat4 sunViewProj;
        uniform vec4 uvTransform;      // scale in xy, offset in zw
        uniform float shadowNormalBias;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragTint;
        out vec2 fragUv;
        out vec4 fragSunSpace;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            mat3 toWorld = matNormal[3][3] > 0.5 ? mat3(matNormal) : mat3(matModel);
            vec3 normal = normalize(toWorld * vertexNormal);
            fragWorld = world.xyz;
            fragNormal = normal;
            fragTint = vertexColor;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Pushing the lookup point out along the normal keeps lit faces from shadowing themselves.
            fragSunSpace = sunViewProj * vec4(world.xyz + normal * shadowNormalBias, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
        uniform vec3 sunDirection;     // the way the sunlight travels
        uniform vec3 sunColor;         // colour times intensity, black without a sun
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 lightPosition[4]; // xyz position, w range
        uniform vec4 lightColor[4];    // rgb colour times intensity, w kind: 0 off, 1 point, 2 spot
        uniform vec4 lightSpot[4];     // xyz direction, w cosine of the half angle
        uniform vec3 cameraPosition;
        uniform vec4 fogColor;         // rgb, w on
        uniform vec4 fogParams;        // start, end, density, mode (0 linear, 1 exp, 2 exp squared)
        uniform vec4 shadowParams;     // x on, y strength, z texel size, w fade start distance
        uniform float shadowDepthBias; // one shadow-map texel's width in world units, as shadow-map depth

        out vec4 finalColor;

        float sunVisibility(vec3 n)
        {
            if (shadowParams.x < 0.5 || surface.z < 0.5) return 1.0;
            vec3 p = fragSunSpace.xyz / fragSunSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // The bias grows with the slope to the light (a sloped surface's depth changes across the filter's
            // texels) and is measured in texel widths, so it stays a few centimetres whatever the map's depth range:
            // shadows stay on their casters' feet.
            float facing = max(dot(n, -sunDirection), 0.0);
            float slope = sqrt(max(1.0 - facing * facing, 0.0)) / max(facing, 0.05);
            float bias = shadowDepthBias * (1.0 + 2.0 * min(slope, 3.0));
            // A 3x3 tent of bilinear-weighted comparisons (16 taps over a 4x4 texel block) makes a smooth edge
            // without the bands that taps at fixed texel offsets leave.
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
            // Fade out towards the map's sides too, so a shadow leaving the map (at the view's wide far corners)
            // thins away instead of ending on a straight line.
            vec2 fromCentre = abs(p.xy - 0.5) * 2.0;
            fade = max(fade, smoothstep(0.88, 0.98, max(fromCentre.x, fromCentre.y)));
            return mix(mix(1.0, lit, shadowParams.y), 1.0, fade);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragTint;
            vec3 n = normalize(fragNormal);
            if (surface.w > 0.5 && !gl_FrontFacing) n = -n;
            vec3 color = base.rgb;
            if (surface.x > 0.5)
            {
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float sun = max(dot(n, -sunDirection), 0.0);
                if (sun > 0.0) light += sunColor * sun * sunVisibility(n);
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
                color *= light;
            }
            if (fogColor.w > 0.5 && surface.y > 0.5)
            {
                float dist = length(fragWorld - cameraPosition);
                float f;
                if (fogParams.w < 0.5) f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                else if (fogParams.w < 1.5) f = 1.0 - exp(-fogParams.z * dist);
                else { float k = fogParams.z * dist; f = 1.0 - exp(-k * k); }
                color = mix(color, fogColor.rgb, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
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
        uniform vec3 sunDir;          // towards the sun
        uniform vec3 sunTint;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewRect.xy) / viewRect.zw * 2.0 - 1.0;
            vec3 dir = normalize(viewForward + viewRight * ndc.x + viewUp * ndc.y);
            float h = dir.y;
            vec3 sky = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, clamp(-h * 6.0, 0.0, 1.0));
            float glow = max(dot(dir, sunDir), 0.0);
            sky += sunTint * (pow(glow, 64.0) * 0.6 + pow(glow, 6.0) * 0.12);
            finalColor = vec4(sky, 1.0);
        }
        """;
}
