/*
 * Holds the GLSL text for two vertex and fragment pairs, one lit and one for batched drawing. Both
 * fragment stages splice Grade in right after their #version line, which GLSL requires first, and
 * pass their colour through grade() last, leaving alpha ungraded. Raw strings drop the final line
 * break, so the blank line before a closing delimiter keeps the next piece on its own line. The
 * toe darkens only values below 0.5 and meets the straight part there without a step: with
 * gradeToe 1, 0.25 becomes 0.25 * (1 - 0.25) = 0.1875. Because toeCurve clamps first, graded
 * channels stay within 0 to 1.
 */
namespace Engine.Raylib;

/// <summary>GLSL sources of the desktop renderer (OpenGL 3.3 core).</summary>
internal static class Shaders
{
    /// <summary>Colour grading (see ColorGrading.Apply): filter, saturation about the luma, then the tone curve's toe.</summary>
    private const string Grade = """
        uniform float gradeSaturation;
        uniform float gradeToe;
        uniform vec3 gradeFilter;
        float toeCurve(float x)
        {
            x = clamp(x, 0.0, 1.0);
            if (x >= 0.5) return x;
            float d = 1.0 - 2.0 * x;
            return x * (1.0 - gradeToe * d * d);
        }
        vec3 grade(vec3 c)
        {
            c *= gradeFilter;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = vec3(luma) + (c - vec3(luma)) * gradeSaturation;
            return vec3(toeCurve(c.r), toeCurve(c.g), toeCurve(c.b));
        }

        """;

    /// <summary>
    /// Vertex stage paired with LitFragment; the out names and types here must match that stage's
    /// in variables, or the program will not link. Position is multiplied with w = 1 so the model's
    /// translation applies, while the normal uses w = 0 so that only rotation and scale affect it.
    /// World-space fragPosition is what LitFragment subtracts from viewPos to get the view
    /// direction. Interpolation across a triangle shortens normals, so the fragment stage
    /// normalizes them again. There, light wraps slightly past the edge: a dot product of 0 gives
    /// 0.2 squared, 0.04, and -0.25 gives 0. raylib finds these attributes and matrices by name, so
    /// renaming one breaks its binding.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>One directional light (half-Lambert wrap), hemisphere ambient, a soft highlight and a faint rim.</summary>
    public const string LitFragment = """
        #version 330

        """ + Grade + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float smoothness;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = vec4(grade(base.rgb), base.a); return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, l);
            float wrap = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
            float diffuse = wrap * wrap;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float shininess = mix(8.0, 96.0, smoothness);
            float spec = pow(max(dot(n, h), 0.0), shininess) * smoothness * 0.6 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            // over-bright surfaces keep their hue instead of clipping channel by channel
            float peak = max(lit.r, max(lit.g, lit.b));
            if (peak > 1.0) lit *= (1.0 + (peak - 1.0) * 0.25) / peak;
            vec3 c = lit + lightColor * spec + ambientSky * rim + emission;
            finalColor = vec4(grade(c), base.a);
        }
        """;

    /// <summary>raylib's default vertex stage, for the batch (sky, lines, particles, text).</summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The batch (sky, lines, particles, text): texture times vertex colour, graded.</summary>
    public const string BatchFragment = """
        #version 330

        """ + Grade + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(grade(c.rgb), c.a);
        }
        """;
}
