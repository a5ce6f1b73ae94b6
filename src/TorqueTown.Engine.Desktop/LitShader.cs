namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The scene shader: vertex colours times texture times material colour, one directional light
/// with ambient, and distance fog. Software OpenGL pays for every instruction per vertex and every
/// value handed from vertex to pixel, so the shader is built in variants:
/// - light and fog are worked out per vertex (the meshes are flat shaded, a normal per face, so it
///   looks the same as per-pixel light);
/// - merged static geometry is already in world space and skips the model and normal matrices;
/// - untextured surfaces (most of the world) pass one colour per vertex, fog included;
/// - unlit surfaces skip light and fog.
/// </summary>
internal static class LitShader
{
    public static (string Vertex, string Fragment) Source(bool textured, bool worldSpace, bool unlit)
    {
        var defines = "#version 330\n"
            + (textured ? "#define TEXTURED\n" : "")
            + (worldSpace ? "#define WORLD_SPACE\n" : "")
            + (unlit ? "#define UNLIT\n" : "");
        return (defines + VertexBody, defines + FragmentBody);
    }

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        #ifndef WORLD_SPACE
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        uniform vec4 uvTransform;
        out vec2 fragUV;
        out float fragFog;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;   // start, end, on (0 or 1)
        uniform float doubleSided;
        out vec4 fragColor;
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
        #ifdef WORLD_SPACE
            vec3 pos = vertexPosition;
            vec3 n = vertexNormal;
        #else
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            float fog = 0.0;
        #ifndef UNLIT
            vec3 toEye = viewPos - pos;
            // Two-sided surfaces are lit on the side the eye sees.
            n *= mix(1.0, sign(dot(n, toEye)) + 0.0001, doubleSided);
            base.rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
            fog = fogParams.z * clamp((length(toEye) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        #endif
        #ifdef TEXTURED
            fragUV = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragFog = fog;
            fragColor = base;
        #else
            fragColor = vec4(mix(base.rgb, fogColor, fog), base.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragUV;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragUV) * fragColor;
            finalColor = vec4(mix(c.rgb, fogColor, fragFog), c.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;
}
