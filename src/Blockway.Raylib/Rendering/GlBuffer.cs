/*
 * Owns one dynamic GPU buffer that Upload refills from offset 0, replacing it with a larger one
 * when the data does not fit.
 */
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>A vertex buffer refilled every frame; it grows when a frame needs more and never shrinks.</summary>
internal sealed unsafe class GlBuffer : IDisposable
{
    private uint _id;
    private int _capacity;

    public GlBuffer(int initialBytes)
    {
        _capacity = Math.Max(256, initialBytes);
        _id = Rlgl.LoadVertexBuffer(null, _capacity, true);
    }

    public uint Id => _id;

    public void Upload(void* data, int bytes)
    {
        if (bytes <= 0)
        {
            return;
        }

        if (bytes > _capacity)
        {
            Rlgl.UnloadVertexBuffer(_id);
            // Growth replaces the buffer and its id, so read Id after Upload. With 1000 bytes
            // held, a request for 1200 allocates 2000.
            _capacity = Math.Max(bytes, _capacity * 2);
            _id = Rlgl.LoadVertexBuffer(null, _capacity, true);
        }

        Rlgl.UpdateVertexBuffer(_id, data, bytes, 0);
    }

    public void Dispose()
    {
        if (_id != 0)
        {
            Rlgl.UnloadVertexBuffer(_id);
            _id = 0;
        }
    }
}
