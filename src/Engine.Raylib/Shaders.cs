namespace Engine.Desktop;

/// <summary>GLSL 330 sources: the lit surface shader with soft shadows, and the depth-only shadow pass.</summary>
public static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform float normalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        invariant gl_Position;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = n;
            // Sampling the shadow map a little off the surface keeps flat faces free of acne.
            fragLightPos = lightViewProj * vec4(world.xyz + n * normalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowStrength;
        uniform float shadowBias;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float shininess;
        uniform float specular;
        uniform float texScale;
        uniform int unlit;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float edgeDarkening;
        out vec4 finalColor;

        // About one and a half pixels of darkening along the face edges, whatever the face's size on screen:
        // stacked blocks of one colour still read as separate pieces.
        float edgeShade()
        {
            vec2 uv = fragTexCoord;
            vec2 d = max(fwidth(uv), vec2(1e-5));
            vec2 a = min(uv, 1.0 - uv) / d;
            return 1.0 - edgeDarkening * (1.0 - smoothstep(0.5, 1.8, min(a.x, a.y)));
        }

        float shadowLight(float ndl)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0)
                return 1.0;
            // Beyond the far plane still counts: the board behind the tower must receive its shadow.
            p.z = min(p.z, 1.0);
            float bias = shadowBias * (1.0 + 3.0 * (1.0 - ndl));
            vec2 texel = 1.25 / vec2(textureSize(shadowMap, 0));
            // 4 x 4 taps between texel centres: a soft edge about five texels wide.
            float lit = 0.0;
            for (int x = 0; x < 4; x++)
            {
                for (int y = 0; y < 4; y++)
                {
                    float d = texture(shadowMap, p.xy + (vec2(x, y) - 1.5) * texel).r;
                    lit += (p.z - bias <= d) ? 1.0 : 0.0;
                }
            }
            return lit / 16.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse;
            // Opaque materials stay opaque whatever their texture's alpha; only the colour's alpha makes see-through.
            if (colDiffuse.a >= 0.999)
                base.a = 1.0;
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            float ndl = max(dot(n, l), 0.0);
            float lit = 1.0;
            if (shadowsOn == 1 && ndl > 0.0)
                lit = mix(1.0 - shadowStrength, 1.0, shadowLight(ndl));
            else if (shadowsOn == 1)
                lit = 1.0 - shadowStrength;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float spec = shininess > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specular : 0.0;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            // A faint fill from the side opposite the sun, so faces turned away still show their form.
            vec3 fillDir = normalize(vec3(-l.x, 0.35, -l.z));
            ambient *= 0.8 + 0.35 * max(dot(n, fillDir), 0.0);
            vec3 color = base.rgb * (ambient + lightColor * ndl * lit) + lightColor * spec * lit * step(0.0001, ndl);
            if (edgeDarkening > 0.0)
                color *= edgeShade();
            float dist = length(viewPos - fragPosition);
            float fog = 1.0 - exp(-fogDensity * fogDensity * dist * dist);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
