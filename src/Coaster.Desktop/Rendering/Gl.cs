using System.Runtime.InteropServices;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the window library does not offer: one clear of colour, depth and stencil together
/// (a 24/8 depth buffer cleared without its stencil bits is a masked per-pixel loop in a software driver),
/// and the pipeline-statistics query that counts fragment-shader invocations for --bench.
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

    /// <summary>Counts the fragments shaded between <see cref="Begin"/> and <see cref="End"/>; null where the driver has no such query.</summary>
    internal sealed class FragmentCounter
    {
        private readonly uint _id;

        private FragmentCounter(uint id) => _id = id;

        public static unsafe FragmentCounter? Open()
        {
            try
            {
                while (GetError() != 0) { }
                uint id;
                GenQueries(1, &id);
                BeginQuery(FragmentShaderInvocations, id);
                EndQuery(FragmentShaderInvocations);
                return GetError() == 0 ? new FragmentCounter(id) : null;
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

        public void Begin() => BeginQuery(FragmentShaderInvocations, _id);

        /// <summary>Ends the count and waits for it.</summary>
        public unsafe ulong End()
        {
            EndQuery(FragmentShaderInvocations);
            ulong value;
            GetQueryObject(_id, QueryResult, &value);
            return value;
        }
    }
}
