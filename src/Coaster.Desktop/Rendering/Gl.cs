using System.Runtime.InteropServices;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the window library does not offer: one clear of colour, depth and stencil together
/// (a 24/8 depth buffer cleared without its stencil bits is a masked per-pixel loop in a software driver),
/// a flush that starts the rasteriser mid-frame, and the pipeline-statistics query that counts fragment-shader invocations for --bench.
/// </summary>
internal static partial class Gl
{
    private const string Lib = "libGL.so.1";
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;
    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint QueryResult = 0x8866;

    [LibraryImport(Lib, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glFlush")]
    public static partial void Flush();

    [LibraryImport(Lib, EntryPoint = "glClearColor")]
    public static partial void ClearColor(float r, float g, float b, float a);

    [LibraryImport(Lib, EntryPoint = "glGenQueries")]
    private static unsafe partial void GenQueries(int n, uint* ids);

    [LibraryImport(Lib, EntryPoint = "glBeginQuery")]
    private static partial void BeginQuery(uint target, uint id);

    [LibraryImport(Lib, EntryPoint = "glEndQuery")]
    private static partial void EndQuery(uint target);

    [LibraryImport(Lib, EntryPoint = "glGetQueryObjectui64v")]
    private static unsafe partial void GetQueryObject(uint id, uint name, ulong* value);

    [LibraryImport(Lib, EntryPoint = "glGetError")]
    private static partial uint GetError();

    /// <summary>
    /// Counts the fragments of what is drawn between <see cref="Begin"/> and <see cref="End"/>: those rasterised
    /// (fragment-shader invocations as the driver counts them, before the depth test in a software rasteriser)
    /// and those that passed the depth test and were written. Null where the driver has no such queries.
    /// </summary>
    internal sealed class FragmentCounter
    {
        private const uint SamplesPassed = 0x8914;
        private readonly uint _invocations;
        private readonly uint _passed;

        private FragmentCounter(uint invocations, uint passed)
        {
            _invocations = invocations;
            _passed = passed;
        }

        public static unsafe FragmentCounter? Open()
        {
            try
            {
                while (GetError() != 0) { }
                var ids = stackalloc uint[2];
                GenQueries(2, ids);
                BeginQuery(FragmentShaderInvocations, ids[0]);
                EndQuery(FragmentShaderInvocations);
                BeginQuery(SamplesPassed, ids[1]);
                EndQuery(SamplesPassed);
                return GetError() == 0 ? new FragmentCounter(ids[0], ids[1]) : null;
            }
            catch (DllNotFoundException)
            {
                return null;
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
        }

        public void Begin()
        {
            BeginQuery(FragmentShaderInvocations, _invocations);
            BeginQuery(SamplesPassed, _passed);
        }

        /// <summary>Ends the counts and waits for them.</summary>
        public unsafe (ulong Rasterised, ulong Written) End()
        {
            EndQuery(SamplesPassed);
            EndQuery(FragmentShaderInvocations);
            ulong rasterised, written;
            GetQueryObject(_invocations, QueryResult, &rasterised);
            GetQueryObject(_passed, QueryResult, &written);
            return (rasterised, written);
        }
    }
}
