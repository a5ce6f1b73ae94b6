namespace TorqueTown.Engine.Desktop;

/// <summary>The choices a scene shader variant is built with.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    Textured = 1,
    /// <summary>Merged static geometry, already in world space.</summary>
    WorldSpace = 2,
    Unlit = 4,
    /// <summary>Looks the sun up in the shadow map.</summary>
    Shadowed = 8,
    /// <summary>The texture's colour and its alpha are two ground patterns mixed by the vertex alpha.</summary>
    Blended = 16,
    /// <summary>A mirror's texture ("_ReflectionTex"), drawn by its camera from the mirrored view, is looked up where each pixel falls on the screen.</summary>
    Reflective = 32,
    All = 63,
}

/// <summary>
/// The scene shader: vertex colours times texture times material colour, one directional light
/// with ambient, distance fog, and the sun's shadow. Software OpenGL pays for every instruction per
/// vertex and every value handed from vertex to pixel, so the shader is built in variants:
/// - light and fog are worked out per vertex (the meshes are flat shaded, a normal per face, so it
///   looks the same as per-pixel light); only the shadow is looked up per pixel, and it scales the
///   sun's share of the light, which the vertex hands over apart from the ambient share;
/// - merged static geometry is already in world space and skips the model and normal matrices;
/// - untextured surfaces (most of the world) pass their colours with the fog already mixed in;
/// - unlit surfaces skip light, fog and shadow.
/// The shadow map's coordinates are affine in world space (the sun's projection is orthographic),
/// so working them out per vertex is exact. A receiving point is pushed out along its normal by
/// about a texel before the look-up, which keeps lit faces from shadowing themselves (acne) without
/// lifting shadows off their casters.
/// </summary>
internal static class LitShader
{
    public static (string Vertex, string Fragment) Source(LitVariant v)
    {
        var defines = "#version 330\n"
            + (v.HasFlag(LitVariant.Textured) ? "#define TEXTURED\n" : "")
            + (v.HasFlag(LitVariant.WorldSpace) ? "#define WORLD_SPACE\n" : "")
            + (v.HasFlag(LitVariant.Unlit) ? "#define UNLIT\n" : "")
            + (v.HasFlag(LitVariant.Shadowed) ? "#define SHADOWED\n" : "")
            + (v.HasFlag(LitVariant.Blended) ? "#define BLENDED\n" : "")
            + (v.HasFlag(LitVariant.Reflective) ? "#define REFLECTIVE\n" : "");
        return (defines + VertexBody, defines + FragmentBody);
    }

    /// <summary>The variant a surface needs; unlit surfaces take no shadow, untextured ones no blend.</summary>
    public static LitVariant VariantFor(bool textured, bool blended, bool worldSpace, bool unlit, bool shadowed, bool reflective = false)
    {
        var v = reflective ? LitVariant.Reflective : LitVariant.None;
        if (textured) v |= LitVariant.Textured;
        if (textured && blended) v |= LitVariant.Blended;
        if (worldSpace) v |= LitVariant.WorldSpace;
        if (unlit) v |= LitVariant.Unlit;
        else if (shadowed) v |= LitVariant.Shadowed;
        return v;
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
        #ifdef BLENDED
        out float fragBlend;
        #endif
        #ifdef SHADOWED
        uniform mat4 shadowNear;    // world to the shadow atlas, near cascade (left half)
        uniform mat4 shadowFar;     // world to the shadow atlas, far cascade (right half)
        uniform vec4 shadowParams;  // normal offsets near and far (m)
        out vec3 fragShadowNear;
        out vec3 fragShadowFar;
        out vec3 fragSun;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;   // start, end, on (0 or 1)
        uniform float doubleSided;
        out vec4 fragColor;
        #ifdef REFLECTIVE
        out float fragFresnel;
        #endif
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
        #ifdef BLENDED
            // The vertex alpha says how much of the colour pattern shows; the surface is opaque.
            fragBlend = base.a;
            base.a = colDiffuse.a;
        #endif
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
            float facing = max(dot(n, -lightDir), 0.0);
            fog = fogParams.z * clamp((length(toEye) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        #ifdef SHADOWED
            fragShadowNear = (shadowNear * vec4(pos + n * shadowParams.x, 1.0)).xyz;
            fragShadowFar = (shadowFar * vec4(pos + n * shadowParams.y, 1.0)).xyz;
            vec3 sun = base.rgb * lightColor * facing;
            base.rgb *= ambient;
        #else
            base.rgb *= ambient + lightColor * facing;
        #endif
        #endif
        #ifdef TEXTURED
            fragUV = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragFog = fog;
            fragColor = base;
        #ifdef SHADOWED
            fragSun = sun;
        #endif
        #else
            fragColor = vec4(mix(base.rgb, fogColor, fog), base.a);
        #ifdef SHADOWED
            fragSun = sun * (1.0 - fog);
        #endif
        #endif
        #ifdef REFLECTIVE
            // Seen at a slant a wet or polished surface mirrors more: a cheap Schlick term per vertex.
            float grazing = 1.0 - clamp(abs(dot(n, normalize(viewPos - pos))), 0.0, 1.0);
            fragFresnel = grazing * grazing * grazing;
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
        #ifdef BLENDED
        in float fragBlend;
        #endif
        #ifdef SHADOWED
        in vec3 fragShadowNear;
        in vec3 fragShadowFar;
        in vec3 fragSun;
        uniform sampler2DShadow shadowMap;
        // 1 in full sun, 0 in full shadow. The near cascade answers inside its square (a margin of
        // two texels short of its edge, so filtering never reads the far tile), the far one elsewhere;
        // towards the rim of the far square the shadow fades into sunlight.
        float sunlight()
        {
            vec2 dn = vec2(fragShadowNear.x * 4.0 - 1.0, fragShadowNear.y * 2.0 - 1.0);
            vec2 df = vec2(fragShadowFar.x * 4.0 - 3.0, fragShadowFar.y * 2.0 - 1.0);
            float inNear = step(max(abs(dn.x), abs(dn.y)), 0.98);
            vec3 p = mix(fragShadowFar, fragShadowNear, inNear);
            p.z = min(p.z, 1.0);
            float s = texture(shadowMap, p);
            return mix(s, 1.0, clamp(dot(df, df) * 2.8 - 1.8, 0.0, 1.0) * (1.0 - inNear));
        }
        #endif
        #ifdef REFLECTIVE
        in float fragFresnel;
        uniform sampler2D reflectionTex;
        uniform vec4 reflectionView;   // the view's origin in pixels, and one over its size
        uniform vec2 reflectionMix;    // share of the mirror face on, and the extra share at a graze
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef SHADOWED
            vec3 lit = fragColor.rgb;
            lit += fragSun * sunlight();
        #else
            vec3 lit = fragColor.rgb;
        #endif
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragUV);
        #ifdef BLENDED
            // Ground paint: colour pattern where the vertex alpha is 1, the grey one in the alpha where it is 0.
            t = vec4(mix(vec3(t.a), t.rgb, fragBlend), 1.0);
        #endif
            finalColor = vec4(mix(t.rgb * lit, fogColor, fragFog), t.a * fragColor.a);
        #else
            finalColor = vec4(lit, fragColor.a);
        #endif
        #ifdef REFLECTIVE
            // The mirror's camera drew the mirrored view for this very screen: the pixel's own place in it.
            vec3 mirrored = texture(reflectionTex, (gl_FragCoord.xy - reflectionView.xy) * reflectionView.zw).rgb;
            finalColor.rgb = mix(finalColor.rgb, mirrored, clamp(reflectionMix.x + reflectionMix.y * fragFresnel, 0.0, 1.0));
        #endif
        }
        """;
}
