/*
 * Binds the native OpenGL entry points, and the enum values they take, that the renderer calls
 * directly for multisampled framebuffers, depth comparison and flushing. The calls act on the
 * context current on the calling thread and on whatever object is bound there, so binding comes
 * first. They return no error, which is why MultisampledView checks completeness itself.
 */
using System.Runtime.InteropServices;

namespace Drillway.Platform.Render.Backend;

/// <summary>The few OpenGL calls raylib does not wrap: multisampled renderbuffers and depth comparison for shadow lookups.</summary>
internal static partial class OpenGl
{
    public const int Renderbuffer = 0x8D41;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    /// <summary>
    /// Sampling then yields a comparison result instead of the stored depth: under Lequal,
    /// reference 0.4 against stored 0.5 passes.
    /// </summary>
    public const int CompareRefToTexture = 0x884E;
    public const int TextureCompareFunc = 0x884D;
    public const int Lequal = 0x0203;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int Linear = 0x2601;

    private const string Library = "libGL.so.1";

    /// <summary>
    /// The single out id holds one name, so count must be 1; more would write past it.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glGenRenderbuffers")]
    public static partial void GenRenderbuffers(int count, out uint id);

    [LibraryImport(Library, EntryPoint = "glDeleteRenderbuffers")]
    public static partial void DeleteRenderbuffers(int count, in uint id);

    [LibraryImport(Library, EntryPoint = "glBindRenderbuffer")]
    public static partial void BindRenderbuffer(int target, uint id);

    /// <summary>
    /// Allocates for the bound renderbuffer; samples may not exceed MaxSamples, which Ensure
    /// queries first.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glRenderbufferStorageMultisample")]
    public static partial void RenderbufferStorageMultisample(int target, int samples, int format, int width, int height);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    public static partial void GetIntegerv(int name, out int value);

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    public static partial void BindTexture(int target, uint id);

    [LibraryImport(Library, EntryPoint = "glTexParameteri")]
    public static partial void TexParameteri(int target, int name, int value);

    public const int MaxSamples = 0x8D57;
    public const int Nearest = 0x2600;

    /// <summary>
    /// Submits queued commands without waiting, unlike glFinish.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glFlush")]
    public static partial void Flush();

    /// <summary>
    /// Resolving multisampled colour needs equally sized rectangles, so ResolveToWindow passes the
    /// same width and height twice.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);
}
