namespace Trazul.Engine.Raylib;

/// <summary>GLSL 330 programs of the back end: lit/unlit surfaces (plain and instanced) and the shadow depth pass.</summary>
internal static class ShaderSources
{
    // A fragment stage that may discard makes the software rasteriser shade every fragment before its depth test;
    // one that cannot lets it drop hidden fragments first. So only cut-out materials take a build that discards.
    const string CutOutDefine = "#define CUT_OUT\n";

    const string VaryingsOut = """
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        """;

    public const string SurfaceVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        """ + VaryingsOut + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragLightPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instance matrices sit at fixed attribute slots 10..13, clear of the mesh's own attributes (0..8): the mesh's
    // vertex array keeps whatever the instanced draw points these slots at, so they must never overlap.
    public const string SurfaceVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        """ + VaryingsOut + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The cofactor matrix is the inverse transpose times the determinant: right for any scale, and cheap.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], cross(m[1], m[2])));
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The surface fragment stage with only what <paramref name="features"/> asks for compiled in. Under the software
    /// rasteriser a shadow lookup switched off by a uniform still cost about a seventh of the frame, so a draw that
    /// receives no shadow takes a build without it.
    /// </summary>
    public static string SurfaceFragment(SurfaceFeatures features) => "#version 330\n"
        + ((features & SurfaceFeatures.CutOut) != 0 ? CutOutDefine : "")
        + ((features & SurfaceFeatures.Shadows) != 0 ? "#define SHADOWS\n" : "")
        + SurfaceFragmentBody;

    const string SurfaceFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int lit;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float cutoff;
        uniform vec3 cameraPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 ripple;
        uniform vec4 rippleColor;
        out vec4 finalColor;

        #ifdef SHADOWS
        float lightReaching(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -lightDir), 0.0, 1.0);
            float bias = 0.0006 + 0.003 * slope;
            // Four corner taps first: where they agree (fully lit or fully shadowed) the 3x3 filter would too.
            float corners = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    corners += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            if (corners == 0.0 || corners == 4.0) return 1.0 - shadowStrength * (1.0 - corners / 4.0);
            float sum = corners;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    if (x != 0 && y != 0) continue;
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    sum += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return 1.0 - shadowStrength * (1.0 - sum / 9.0);
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef CUT_OUT
            if (base.a < cutoff) discard;
        #endif
            vec3 rgb = base.rgb;
            if (ripple.w > 0.0)
            {
                // A ring spreading from the origin: radius grows with its age, fading as it goes.
                float d = distance(fragPosition.xz, ripple.xz);
                float front = ripple.w * 6.0;
                float ring = exp(-pow((d - front) * 1.2, 2.0)) * clamp(1.0 - ripple.w / 1.5, 0.0, 1.0);
                rgb = mix(rgb, rippleColor.rgb, ring * rippleColor.a);
            }
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -lightDir), 0.0);
                float s = 1.0;
        #ifdef SHADOWS
                if (ndl > 0.0) s = lightReaching(n);
        #endif
                rgb = rgb * (ambient + lightColor * ndl * s);
            }
            if (fogMode > 0)
            {
                float dist = distance(fragPosition, cameraPos);
                // Branches rather than a chain of selects, which would work out all three curves.
                float f;
                if (fogMode == 1) f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.x * dist);
                else f = exp(-pow(fogParams.x * dist, 2.0));
                rgb = mix(fogColor, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>The depth pass of cut-out casters: they cast the shadow of what they show.</summary>
    public const string DepthFragmentCutOut = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            if ((texture(texture0, fragTexCoord) * colDiffuse).a < cutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The depth pass of every other caster: only its depth is written.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Outlines: the mesh's back faces pushed out on the screen along each vertex normal's projected direction, by a
    // width in pixels (times w, so the offset survives the perspective divide); front faces are culled.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform float outlineWidth;
        uniform vec2 viewportSize;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 ahead = mvp * vec4(vertexPosition + normalize(vertexNormal) * 0.01, 1.0);
            vec2 dir = ahead.xy / ahead.w - clip.xy / clip.w;
            float len = length(dir);
            dir = len > 1e-6 ? dir / len : vec2(0.0);
            clip.xy += dir * outlineWidth * 2.0 / viewportSize * clip.w;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;
}
