namespace Engine.Raylib;

/// <summary>GLSL sources of the camera image passes (OpenGL 3.3 core): copy, separable blur, cross-fade.</summary>
internal static class PostPassShaders
{
    /// <summary>The batch's vertex stage: the passes draw textured quads through the batch.</summary>
    public const string Vertex = Shaders.BatchVertex;

    /// <summary>An opaque copy (the picture replaces what is under it).</summary>
    public const string Copy = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>
    /// One direction of a Gaussian blur: 2 × halfWidth + 1 taps spaced by stepUv; with gammaOn the taps are averaged
    /// in linear light.
    /// </summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 stepUv;
        uniform int halfWidth;
        uniform int gammaOn;
        out vec4 finalColor;
        vec3 decode(vec3 c) { return gammaOn == 1 ? pow(max(c, vec3(0.0)), vec3(2.2)) : c; }
        void main()
        {
            float sigma = float(halfWidth) * 0.5 + 0.5;
            vec3 sum = vec3(0.0);
            float total = 0.0;
            for (int i = -halfWidth; i <= halfWidth; i++)
            {
                float w = exp(-float(i * i) / (2.0 * sigma * sigma));
                sum += decode(texture(texture0, fragTexCoord + stepUv * float(i)).rgb) * w;
                total += w;
            }
            vec3 c = sum / total;
            if (gammaOn == 1) c = pow(c, vec3(1.0 / 2.2));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Mixes the picture towards a colour, or a texture tinted by it, by blendAmount (weighted by the colour's alpha).</summary>
    public const string CrossFade = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D otherTexture;
        uniform int useOther;
        uniform vec4 fadeColor;
        uniform float blendAmount;
        uniform vec4 sourceUv;
        out vec4 finalColor;
        void main()
        {
            vec3 a = texture(texture0, fragTexCoord).rgb;
            vec4 b = fadeColor;
            if (useOther == 1)
            {
                vec2 uv = (fragTexCoord - sourceUv.xy) / sourceUv.zw;
                b *= texture(otherTexture, vec2(uv.x, uv.y));
            }
            finalColor = vec4(mix(a, b.rgb, clamp(blendAmount * b.a, 0.0, 1.0)), 1.0);
        }
        """;
}
