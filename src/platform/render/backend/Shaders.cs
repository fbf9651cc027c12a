/*
 * Keeps the GLSL 3.30 sources as constant strings and makes variants of them by text: With inserts
 * define lines, and the #ifdef blocks then choose what the GLSL compiler sees. LitVertex and
 * LitFragment form one program and need the same SIMPLE, UNTEXTURED and SHADOWED names; a name
 * given to only one can leave the pixel stage reading an input the vertex stage never writes,
 * which fails to link. INSTANCED matters only to the vertex sources, where the lit and depth
 * passes share attribute slot 10 for the instance matrix. The sky and edge filter sources have no
 * #ifdef and serve as they stand.
 */
namespace Drillway.Platform.Render.Backend;

/// <summary>The GLSL of the game's one lit look, its shadow depth pass and its sky.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit look. Defines: INSTANCED (the model matrix per instance, its colour in the bottom row),
    /// SIMPLE (light per vertex), UNTEXTURED (no texture read), SHADOWED (reads the shadow map; steps
    /// without shadows compile none of it). Under software OpenGL every value handed from the vertex
    /// to the pixel stage is set up per triangle and interpolated per pixel, so the cheap look hands on
    /// as few as it can: its light already multiplied into the colour.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        // A fixed slot past raylib's mesh attributes: left to the linker, the depth shader put it on
        // the normal's slot, and that stale per-instance binding stayed on the mesh for the lit pass.
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec3 viewPos;
        #ifndef UNTEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef SHADOWED
        uniform mat4 lightVP;
        out vec4 fragLight;
        #endif
        out vec3 fragToEye;
        #ifdef SIMPLE
        // The cheap look lights each vertex: without a GPU a pixel costs more than a vertex.
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        // The colour lit by the sky and ground; with shadows the sun's part apart (w: how square it faces the sun).
        out vec4 fragLit;
        #ifdef SHADOWED
        out vec4 fragDirect;
        #endif
        #else
        out vec3 fragNormal;
        out vec4 fragTint;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            // The bottom row carries the instance's colour; an affine transform has (0, 0, 0, 1) there.
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            // The normal matrix up to scale (the cofactors, three cross products): the vertex stage runs on
            // one CPU thread under software OpenGL, and a matrix inverse per vertex was most of it.
            mat3 m = mat3(model);
            vec3 normal = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            vec4 tint = vec4(1.0);
            vec3 normal = mat3(matNormal) * vertexNormal;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 n = normalize(normal);
            fragToEye = viewPos - world.xyz;
        #ifndef UNTEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef SHADOWED
            // A small push along the normal keeps lit faces from shadowing themselves.
            fragLight = lightVP * vec4(world.xyz + n * 0.04, 1.0);
        #endif
        #ifdef SIMPLE
            vec4 base = colDiffuse * tint;
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 hemi = ambient * mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 direct = lightColor * ndl;
            if (unlit > 0.5) { hemi = vec3(1.0); direct = vec3(0.0); }
        #ifdef SHADOWED
            fragLit = vec4(base.rgb * hemi, base.a);
            fragDirect = vec4(base.rgb * direct, ndl);
        #else
            fragLit = vec4(base.rgb * (hemi + direct), base.a);
        #endif
        #else
            fragNormal = n;
            fragTint = tint;
        #endif
        }
        """;

    /// <summary>
    /// The unlit return comes before the fog, so unlit surfaces keep their colour at any distance.
    /// shadowFactor gives 1.0 outside the light's map, so ground past its edge stays lit, and its
    /// bias grows from 0.0006 facing the sun to 0.0025 at grazing angles, where depth changes
    /// faster across a texel. With strength 0.6, a fully covered point keeps 0.4 of the sun. The
    /// roll-off starts above a peak of 0.8: 1.0 becomes 0.8 + 0.2 * tanh(1), about 0.95. Fog
    /// follows a smooth curve, about 0.16 a quarter of the way through fogRange; the 0.001 floor
    /// prevents division by zero when both ends are equal.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragToEye;
        #ifndef UNTEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef SHADOWED
        in vec4 fragLight;
        // Compared as it is read: each lookup is a filtered 2 x 2 test of the depths around the point.
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams; // unused, texel size, softness, strength
        #endif
        #ifdef SIMPLE
        in vec4 fragLit;
        #ifdef SHADOWED
        in vec4 fragDirect;
        #endif
        #else
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform vec4 colDiffuse;
        uniform float gloss;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        #endif
        out vec4 finalColor;

        #ifdef SHADOWED
        float shadowFactor(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0025, 0.0006, ndl);
            float depth = p.z - bias;
        #ifdef SIMPLE
            // The cheap look: one filtered lookup, a hard-ish edge a texel wide.
            float lit = texture(shadowMap, vec3(p.xy, depth));
        #else
            // Four filtered lookups on a rotated square: soft edges for the cost of four taps.
            float spread = shadowParams.y * mix(1.0, 3.0, shadowParams.z) * 1.2;
            float lit = (texture(shadowMap, vec3(p.xy + vec2(-0.94, -0.34) * spread, depth))
                       + texture(shadowMap, vec3(p.xy + vec2(0.94, 0.34) * spread, depth))
                       + texture(shadowMap, vec3(p.xy + vec2(-0.34, 0.94) * spread, depth))
                       + texture(shadowMap, vec3(p.xy + vec2(0.34, -0.94) * spread, depth))) * 0.25;
        #endif
            return mix(1.0 - shadowParams.w, 1.0, lit);
        }
        #endif

        void main()
        {
        #ifdef SIMPLE
            // No highlight, rim or roll-off: the light the vertices worked out, the shadow, the fog.
        #ifdef UNTEXTURED
            vec4 texel = vec4(1.0);
        #else
            vec4 texel = texture(texture0, fragTexCoord);
        #endif
            vec3 color = fragLit.rgb;
        #ifdef SHADOWED
            color += fragDirect.rgb * (fragDirect.w > 0.0 ? shadowFactor(fragDirect.w) : 1.0);
        #endif
            color = color * texel.rgb + emission;
            float alpha = fragLit.a * texel.a;
            if (unlit > 0.5)
            {
                finalColor = vec4(color, alpha);
                return;
            }
        #else
        #ifdef UNTEXTURED
            vec4 base = colDiffuse * fragTint;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
        #endif
            float alpha = base.a;
            if (unlit > 0.5)
            {
                finalColor = vec4(base.rgb + emission, alpha);
                return;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -lightDir;
            float ndl = max(dot(n, toLight), 0.0);
        #ifdef SHADOWED
            float shadow = ndl > 0.0 ? shadowFactor(ndl) : 1.0;
        #else
            float shadow = 1.0;
        #endif
            vec3 hemi = ambient * mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(fragToEye);
            vec3 h = normalize(toLight + toEye);
            float specular = pow(max(dot(n, h), 0.0), mix(8.0, 64.0, gloss)) * gloss * 0.6;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
            vec3 color = base.rgb * (hemi + lightColor * ndl * shadow) + lightColor * specular * shadow + skyColor * rim * ambient + emission;
            // Bright faces roll off softly and keep their hue instead of clipping to white.
            float peak = max(color.r, max(color.g, color.b));
            if (peak > 0.8) color *= (0.8 + 0.2 * tanh((peak - 0.8) / 0.2)) / peak;
        #endif
            float dist = length(fragToEye);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// Positions must come out by the same steps as in LitVertex, or the shadows drift away from
    /// what casts them. With INSTANCED, mvp is applied after the instance's own matrix; without it,
    /// mvp must already include the model matrix. The bottom row is reset because it carries the
    /// instance's colour: left in place, a white instance (1, 1, 1, 1) would give the vertex (1, 2,
    /// 3) a w of 1 + 2 + 3 + 1 = 7 instead of 1, and the shape would be distorted. The mat4 takes
    /// four attribute slots, 10 to 13, one for each column.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        #ifdef INSTANCED
        // A fixed slot past raylib's mesh attributes: left to the linker, the depth shader put it on
        // the normal's slot, and that stale per-instance binding stayed on the mesh for the lit pass.
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The colour is a constant because this pass is drawn for its depth, which the rasteriser
    /// writes by itself as long as the shader leaves gl_FragDepth alone. Nothing is discarded and
    /// no texture is read, so a see-through texel casts the same shadow as a solid one.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Each pixel becomes a view ray: its place on screen, from -1 to 1, is scaled by tanHalf and
    /// added to the camera's axes. At 1280 x 720, gl_FragCoord (640, 360) gives 0, 0 and so
    /// camForward itself. resolution must be the size in pixels of the target being drawn to, or
    /// the horizon shifts. Only the ray's height picks the colour, so moving the camera leaves the
    /// sky unchanged. Both branches meet at skyHorizon when h is 0, and pow sees only positive
    /// values, since it is undefined for negative ones. Below, skyBottom is reached at h = -0.6; h
    /// = -0.3 is an even mix.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float h = dir.y;
            vec3 color = h > 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.55)) : mix(skyHorizon, skyBottom, smoothstep(0.0, 0.6, -h));
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// The edge filter: the pixel and its four neighbours, read as they are, tell whether it is on an
    /// edge (most pixels are not, and stop there) and which way the edge runs; then four filtered taps
    /// along it, the wider pair kept only while it stays within the brightness of the neighbourhood.
    /// </summary>
    public const string EdgeFilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(uv / texel), ivec2(0), last);
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            float lumaM = dot(rgbM, LUMA);
            // Every edge has a pixel whose upper or right neighbour is across it: the rest stop after three reads.
            float lumaN = dot(texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb, LUMA);
            float lumaE = dot(texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb, LUMA);
            float quickMax = max(lumaM, max(lumaN, lumaE));
            if (quickMax - min(lumaM, min(lumaN, lumaE)) < max(0.04, quickMax * 0.15))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            float lumaS = dot(texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb, LUMA);
            float lumaW = dot(texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb, LUMA);
            float lumaMin = min(lumaM, min(min(lumaN, lumaS), min(lumaE, lumaW)));
            float lumaMax = max(lumaM, max(max(lumaN, lumaS), max(lumaE, lumaW)));
            // Along the edge: at right angles to the way the brightness changes.
            vec2 dir = vec2(-(lumaN - lumaS), lumaW - lumaE);
            float reduce = max((lumaN + lumaS + lumaE + lumaW) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-6.0), vec2(6.0)) * texel;
            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, LUMA);
            finalColor = vec4(lumaB < lumaMin || lumaB > lumaMax ? rgbA : rgbB, 1.0);
        }
        """;

    /// <summary>The source with a define line for each name after its version line.</summary>
    public static string With(string source, params ReadOnlySpan<string> defines)
    {
        // GLSL allows nothing but blanks and comments before #version, so the defines must go
        // after the first line, yet ahead of the first #ifdef that tests them. The raw strings
        // begin directly with #version, so the first newline ends that line; with CRLF endings the
        // carriage return simply stays on it. If there is no newline, the index is -1 and the cut
        // falls at 0.
        int end = source.IndexOf('\n', StringComparison.Ordinal);
        // With no defines this stays empty and the result equals the source, which is the plain
        // variant: textured, lit per pixel, without instances or shadows.
        var lines = new System.Text.StringBuilder();
        // Names go in as given, in order and unchecked. They must match the #ifdef spelling
        // exactly, case included: a misspelt name still compiles, but defines a macro nothing
        // tests, and the variant silently lacks that feature. Giving a name twice is harmless,
        // since GLSL accepts an identical redefinition.
        foreach (string define in defines)
        {
            // The macro gets an empty value, which is enough for #ifdef. Each directive needs a
            // line of its own, so the newline ends the last one too; without it, the source's next
            // line would become part of the macro. A plain newline keeps the text the same on
            // every platform.
            lines.Append("#define ").Append(define).Append('\n');
        }
        return source[..(end + 1)] + lines + source[(end + 1)..];
    }
}
