// GLSL 330 sources of the world renderer. One fragment stage lights everything: Lambert with a
// wrap term (soft terminator for the faceted look), hemispheric ambient, and distance fog that
// combines exponential height fog with a ramp reaching full strength at the draw distance, so
// the far cut-off is always hidden in the fog colour the sky's horizon shares.
namespace TalonRidge.Desktop.Rendering;

internal static class Shaders
{
    /// <summary>The flat-interpolation variant of a lit stage: normal and colour come from each triangle's last vertex.</summary>
    public static string Flat(string source) => source
        .Replace("out vec3 fragNormal;", "flat out vec3 fragNormal;").Replace("out vec4 fragColor;", "flat out vec4 fragColor;")
        .Replace("in vec3 fragNormal;", "flat in vec3 fragNormal;").Replace("in vec4 fragColor;", "flat in vec4 fragColor;");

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
        void main() {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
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
        uniform vec3 viewPos;
        uniform vec2 fade;         // metres: instances shrink away between fade.x and fade.y from the eye
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec3 origin = instanceTransform[3].xyz;
            float keep = 1.0 - smoothstep(fade.x, fade.y, distance(origin.xz, viewPos.xz));
            vec4 wp = instanceTransform * vec4(vertexPosition * keep, 1.0);
            float phase = time * 1.6 + instanceTransform[3].x * 0.21 + instanceTransform[3].z * 0.17;
            wp.xz += wind * 0.03 * max(vertexPosition.y, 0.0) * vec2(sin(phase), cos(phase * 0.8)) * 0.5;
            fragPos = wp.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * wp;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform vec4 fogParams;   // density, ramp start, ramp end, height falloff
        uniform float fogBase;
        uniform float lit;
        uniform float doubleSided;
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            if (doubleSided > 0.5 && dot(n, toEye) < 0.0) n = -n;
            vec3 col = base.rgb;
            if (lit > 0.5) {
                float ndl = clamp((dot(n, sunDir) + 0.3) / 1.3, 0.0, 1.0);
                vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
                col = base.rgb * (amb + sunColor * ndl);
            }
            float d = length(toEye);
            float heightFade = exp(-max(fragPos.y - fogBase, 0.0) * fogParams.w);
            float fe = 1.0 - exp(-d * fogParams.x * heightFade);
            float ramp = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            float f = 1.0 - (1.0 - fe) * (1.0 - ramp * ramp);
            finalColor = vec4(mix(col, fogColor, f), base.a);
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
        uniform vec3 horizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 sunDisc;
        uniform float sunCos;
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(dir);
            float t = clamp(d.y, 0.0, 1.0);
            vec3 col = mix(horizon, zenith, pow(t, 0.5));
            float s = max(dot(d, sunDir), 0.0);
            col += sunColor * (pow(s, 6.0) * 0.18 + pow(s, 64.0) * 0.4);
            float disc = smoothstep(sunCos - 0.0004, sunCos + 0.0004, dot(d, sunDir));
            finalColor = vec4(mix(col, sunDisc, disc), 1.0);
        }
        """;

    /// <summary>Distant scenery: vertex colour hazed towards the fog colour by the vertex alpha.</summary>
    public const string BackdropFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(mix(fragColor.rgb, fogColor, fragColor.a), 1.0);
        }
        """;
}
