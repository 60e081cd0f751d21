namespace Dustline.Desktop.Rendering;

/// <summary>GLSL 330 sources: the one lit surface shader, the sky and the planar shadows.</summary>
internal static class Shaders
{
    // Attribute slots: the names are Raylib's, so Raylib's own instanced draw can feed this shader too.
    public const int LocPosition = 0, LocTexCoord = 1, LocNormal = 2, LocColour = 3, LocTransform = 4, LocEmission = 8;

    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in mat4 instanceTransform;
        layout(location = 8) in vec4 instanceEmission;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragEmission;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation times scale: divide by the squared axis lengths.
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
            fragNormal = m * (vertexNormal / s2);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragEmission = instanceEmission;
            // A puff (marked below 0) hands on its middle and the radius of a ball just inside its outline.
            if (instanceEmission.a < 0.0) fragEmission = vec4(instanceTransform[3].xyz, -0.44 * length(m[0]));
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragEmission;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambient;
        uniform vec3 cameraPosition;
        uniform vec3 fogColour;
        uniform vec3 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // Sky above, ground bounce below: sides facing away from the sun keep some shape;
            // a surface facing the sun comes out near its own colour rather than washed out.
            float hemi = 0.72 + 0.28 * n.y;
            vec3 light = ambient * hemi + sunColour * (diffuse * 0.74);
        #ifdef PUFFS
            // A puff of dust (marked below 0, unlit; its middle and radius handed on in place of its
            // glow) is as thick as the view's path through a ball: both its sides' alpha in the middle,
            // thinning to nothing just inside its facets' outline, so no facet or edge is seen.
            vec3 glow = fragEmission.rgb;
            if (fragEmission.a < 0.0)
            {
                vec3 toCentre = fragEmission.rgb - cameraPosition, ray = fragPosition - cameraPosition;
                float along = dot(toCentre, ray);
                float miss = (dot(toCentre, toCentre) - along * along / dot(ray, ray)) / (fragEmission.a * fragEmission.a);
                albedo.a *= max(1.0 - miss, 0.0);
                glow = vec3(0.0);
            }
            vec3 colour = mix(albedo.rgb, albedo.rgb * light, max(fragEmission.a, 0.0)) + glow;
        #else
            vec3 colour = mix(albedo.rgb, albedo.rgb * light, fragEmission.a) + fragEmission.rgb;
        #endif
            float d = distance(fragPosition, cameraPosition);
            float fog = fogRange.z * clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColour, fog), albedo.a);
        }
        """;

    /// <summary>
    /// The lit shader of the see-through pass, which also thins dust puffs towards their rim. Only
    /// see-through surfaces pay for that: the software renderer works out both sides of a branch
    /// for every pixel, so the opaque pass keeps a shader without it.
    /// </summary>
    public static readonly string SeeThroughFragment = LitFragment.Replace("#version 330\n", "#version 330\n#define PUFFS\n");

    /// <summary>
    /// The sky's quad, with the view ray of each corner: the ray is linear across the screen, so
    /// it is worked out four times a frame here rather than once a pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        noperspective out vec3 ray;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec2 ndc = gl_Position.xy / gl_Position.w;
            ray = camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp;
            // On the far plane: drawn after the scene, the depth test keeps it behind everything.
            gl_Position.z = gl_Position.w;
        }
        """;

    /// <summary>
    /// The sky's gradient and sun. The sun's powers are made of squarings (sun^12 = sun^8 * sun^4,
    /// sun^300 = sun^256 * sun^32 * sun^8 * sun^4) rather than two exp/log pairs a pixel.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        noperspective in vec3 ray;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float e = dir.y;
            vec3 c = e >= 0.0 ? mix(skyHorizon, skyTop, pow(smoothstep(0.0, 0.7, e), 0.7))
                              : mix(skyHorizon, skyBottom, smoothstep(0.0, 0.2, -e));
            float s = max(dot(dir, -sunDirection), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8 * s8 * s8;
            float s256 = s32 * s32; s256 *= s256; s256 *= s256;
            c += sunColour * (s256 * s32 * s8 * s4 * 0.9 + s8 * s4 * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 4) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform float planeHeight;
        uniform vec3 cameraPosition;
        out vec3 fragPosition;
        void main()
        {
            vec3 p = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
            float above = max(p.y - planeHeight, 0.0);
            p += sunDirection * (above / max(-sunDirection.y, 0.15));
            p.y = planeHeight + 0.07;
            fragPosition = p;
            // Pulled along the view ray towards the eye, further the further away: the shadow keeps
            // its place on screen but stays clear of the ground's depth, so it never stripes.
            vec3 toEye = cameraPosition - p;
            float dist = length(toEye);
            p += toEye / max(dist, 0.001) * min(0.02 + dist * 0.004, dist * 0.5);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 shadowColour;
        uniform vec3 cameraPosition;
        uniform float shadowDistance;
        out vec4 finalColor;
        void main()
        {
            float d = distance(fragPosition, cameraPosition);
            float fade = 1.0 - smoothstep(shadowDistance * 0.6, shadowDistance, d);
            finalColor = vec4(shadowColour.rgb, shadowColour.a * fade);
        }
        """;

    /// <summary>
    /// The edge filter's tests and blend, for the filter and for the bench's other ways of running its
    /// pass (so they all decide alike): a pixel is flat when its brightness barely differs from two
    /// neighbours'; otherwise it is blended with the neighbour across the edge, the more the more it
    /// stands out from its four neighbours.
    /// </summary>
    public const string EdgeMaths = """
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        bool edgeFlat(float lm, float ln, float le) { return max(abs(ln - lm), abs(le - lm)) < max(0.04, lm * 0.1); }
        vec3 edgeBlend(vec3 m, vec3 n, vec3 e, vec3 s, vec3 w, float lm, float ln, float le, float ls, float lw)
        {
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float range = max(hi - lo, 1e-4);
            // Across which neighbours the edge runs: the steeper pair says.
            bool across = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            vec3 a = across ? n : e, b = across ? s : w;
            float la = across ? ln : le, lb = across ? ls : lw;
            vec3 other = abs(la - lm) >= abs(lb - lm) ? a : b;
            float stand = clamp(abs(0.25 * (ln + ls + le + lw) - lm) / range, 0.0, 1.0);
            float blend = smoothstep(0.0, 1.0, stand);
            return mix(m, other, 0.5 * blend * blend + 0.12);
        }
        """;

    /// <summary>
    /// The top level's edge smoothing (see <see cref="EdgeMaths"/>). Flat areas read two neighbours and stop.
    /// </summary>
    public const string EdgeFilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        """ + EdgeMaths + """

        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            vec3 n = texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb;
            vec3 e = texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb;
            float lm = luma(m), ln = luma(n), le = luma(e);
            // Most of the picture is flat: two neighbours tell, and the rest is skipped.
            if (edgeFlat(lm, ln, le)) { finalColor = vec4(m, 1.0); return; }
            vec3 s = texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb;
            vec3 w = texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb;
            finalColor = vec4(edgeBlend(m, n, e, s, w, lm, ln, le, luma(s), luma(w)), 1.0);
        }
        """;

}
