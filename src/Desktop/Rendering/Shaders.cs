// GLSL 330 sources of the world renderer. One lighting model for everything: Lambert with a
// wrap term (soft terminator for the faceted look), hemispheric ambient, and distance fog that
// combines exponential height fog with a ramp reaching full strength at the draw distance, so
// the far cut-off is always hidden in the fog colour the sky's horizon shares. Flat-shaded
// meshes are lit per vertex (the light is constant over a flat triangle), smooth ones per pixel;
// fog is per vertex for both.
namespace TalonRidge.Desktop.Rendering;

internal static class Shaders
{
    /// <summary>The flat variant of a lit stage: normal and colour come from each triangle's last vertex, and the
    /// light, constant over a flat triangle, is worked out once per vertex instead of once per pixel.</summary>
    public static string Flat(string source) => source
        .Replace("#version 330", "#version 330\n#define VERTEX_LIGHT")
        .Replace("out vec3 fragNormal;", "flat out vec3 fragNormal;").Replace("out vec4 fragColor;", "flat out vec4 fragColor;")
        .Replace("in vec3 fragNormal;", "flat in vec3 fragNormal;").Replace("in vec4 fragColor;", "flat in vec4 fragColor;")
        .Replace("out vec3 fragLit;", "flat out vec3 fragLit;").Replace("in vec3 fragLit;", "flat in vec3 fragLit;");

    // Light and fog shared by the vertex stages. Fog is worked out per vertex: it changes slowly
    // with distance, and the software rasteriser pays for every instruction once per pixel.
    // The fog's colour by bearing: warm towards the sun, blue away from it. The sky's horizon uses
    // the same blend, so distant things melt into the sky behind them in every direction.
    const string FogTint = """
        vec3 fogTint(vec3 dir, vec3 sun, vec3 away, vec3 toward) {
            vec2 d = dir.xz, s = sun.xz;
            float c = dot(d, s) * inversesqrt(max(dot(d, d) * dot(s, s), 1e-8));
            float w = 0.5 + 0.5 * c;
            return mix(away, toward, w * w * w);
        }
        """;

    const string LightAndFog = FogTint + """
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec4 fogParams;   // density, ramp start, ramp end, height falloff
        uniform float fogBase;
        uniform float lit;
        uniform float doubleSided;
        uniform vec3 fogColor;
        uniform vec3 fogSunColor;
        uniform vec4 grade;       // tint, saturation kept
        uniform vec4 flashPos;    // a muzzle flash's light: position, reach in metres
        uniform vec3 flashColor;  // its colour times its strength (black when none)
        out vec3 fragLit;
        out float fragFog;
        out vec3 fragFogColor;
        #ifndef VERTEX_LIGHT
        out vec3 fragFlash;
        #endif
        // Selects, not branches: the rasteriser runs a vertex stage eight vertices at a time and
        // pays for the masks of an early return on each; branch-free, the world pass's vertex
        // work is 0.2-0.5 ms a frame less, the result the same.
        vec3 shade(vec3 base, vec3 n, vec3 toEye) {
            n *= doubleSided > 0.5 && dot(n, toEye) < 0.0 ? -1.0 : 1.0;
            vec3 graded = mix(vec3(dot(base, vec3(0.299, 0.587, 0.114))), base, grade.w) * grade.rgb;
            float ndl = clamp((dot(n, sunDir) + 0.3) / 1.3, 0.0, 1.0);
            vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            return lit < 0.5 ? base : graded * (amb + sunColor * ndl);
        }
        float fog(vec3 p) {
            float d = length(viewPos - p);
            float heightFade = exp(-max(p.y - fogBase, 0.0) * fogParams.w);
            float fe = 1.0 - exp(-d * fogParams.x * heightFade);
            float ramp = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            return 1.0 - (1.0 - fe) * (1.0 - ramp * ramp);
        }
        // A muzzle flash's light on a surface: falls off to nothing at its reach.
        vec3 flash(vec3 p, vec3 n) {
            if (flashPos.w <= 0.0) return vec3(0.0); // no flash: the same for every vertex, so the branch skips the work
            vec3 toFlash = flashPos.xyz - p;
            float reach = max(0.0, 1.0 - length(toFlash) / max(flashPos.w, 0.01));
            return flashColor * (reach * reach * clamp(dot(n, normalize(toFlash + vec3(0.0, 1e-4, 0.0))) * 0.7 + 0.3, 0.0, 1.0));
        }
        void lightVertex(vec3 p, vec3 n, vec4 color) {
            n = normalize(n);
        #ifdef VERTEX_LIGHT
            vec3 base = color.rgb * colDiffuse.rgb;
            fragLit = shade(base, n, viewPos - p) + (lit > 0.5 ? base * flash(p, n) : vec3(0.0));
        #else
            fragLit = vec3(0.0);
            fragFlash = flash(p, n);
        #endif
            fragFog = fog(p);
            fragFogColor = fogTint(p - viewPos, sunDir, fogColor, fogSunColor);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + LightAndFog + """
        void main() {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            lightVertex(fragPos, fragNormal, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float time;
        uniform float wind;
        uniform vec2 fade;         // metres: instances shrink away between fade.x and fade.y from the eye
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + LightAndFog + """
        void main() {
            vec3 origin = instanceTransform[3].xyz;
            float keep = 1.0 - smoothstep(fade.x, fade.y, distance(origin.xz, viewPos.xz));
            vec4 wp = instanceTransform * vec4(vertexPosition * keep, 1.0);
            if (wind > 0.0) {
                float phase = time * 1.6 + instanceTransform[3].x * 0.21 + instanceTransform[3].z * 0.17;
                wp.xz += wind * 0.03 * max(vertexPosition.y, 0.0) * vec2(sin(phase), cos(phase * 0.8)) * 0.5;
            }
            fragPos = wp.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            lightVertex(fragPos, fragNormal, vertexColor);
            gl_Position = mvp * wp;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLit;
        in float fragFog;
        in vec3 fragFogColor;
        #ifndef VERTEX_LIGHT
        in vec3 fragFlash;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec4 grade;
        uniform float lit;
        uniform float doubleSided;
        uniform float fogScale;
        out vec4 finalColor;
        void main() {
        #ifdef VERTEX_LIGHT
            vec3 col = fragLit;
        #else
            vec3 base = (fragColor * colDiffuse).rgb;
            vec3 n = normalize(fragNormal);
            n *= doubleSided > 0.5 && dot(n, viewPos - fragPos) < 0.0 ? -1.0 : 1.0;
            vec3 graded = mix(vec3(dot(base, vec3(0.299, 0.587, 0.114))), base, grade.w) * grade.rgb;
            float ndl = clamp((dot(n, sunDir) + 0.3) / 1.3, 0.0, 1.0);
            vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 col = lit > 0.5 ? graded * (amb + sunColor * ndl) + base * fragFlash : base;
        #endif
            finalColor = vec4(mix(col, fragFogColor, fragFog * fogScale), fragColor.a * colDiffuse.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main() {
            dir = vertexPosition;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww; // on the far plane: drawn behind everything, last
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 mid;
        uniform vec3 horizon;      // away from the sun (the fog's colour)
        uniform vec3 horizonSun;   // towards the sun
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 sunDisc;
        uniform float sunCos;
        out vec4 finalColor;
        """ + FogTint + """
        void main() {
            vec3 d = normalize(dir);
            float t = clamp(d.y, 0.0, 1.0);
            vec3 h = fogTint(d, sunDir, horizon, horizonSun);
            // Glow low on the horizon, a rose band, then deep teal overhead, as the menu's sky.
            vec3 col = mix(h, mid, smoothstep(0.0, 0.22, t));
            col = mix(col, zenith, smoothstep(0.14, 0.75, t));
            // The glow round the sun, s^6 and s^160, by squaring: pow is an exp and a log a pixel
            // under the software rasteriser, and the dome covers much of the screen.
            float s = max(dot(d, sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8; s32 *= s32;
            float s128 = s32 * s32; s128 *= s128;
            col += sunColor * (s4 * s2 * 0.3 + s128 * s32 * 0.25);
            float disc = smoothstep(sunCos - 0.0004, sunCos + 0.0004, dot(d, sunDir));
            finalColor = vec4(mix(col, sunDisc, disc), 1.0);
        }
        """;

    /// <summary>Distant scenery: vertex colour hazed towards the fog colour (by bearing) by the vertex alpha.</summary>
    public const string BackdropFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragFogColor;
        out vec4 finalColor;
        void main() {
            // Dusk turns the far ranges to violet silhouettes before the haze takes them.
            vec3 dusk = fragColor.rgb * vec3(0.62, 0.52, 0.7);
            finalColor = vec4(mix(dusk, fragFogColor, fragColor.a * 0.8), 1.0);
        }
        """;
}
