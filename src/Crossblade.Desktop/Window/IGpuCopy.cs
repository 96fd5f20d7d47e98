namespace Crossblade.Desktop.Window;

/// <summary>Something a <see cref="GpuCache{TSource, TCopy}"/> keeps on the GPU for one source object.</summary>
internal interface IGpuCopy : IDisposable
{
    /// <summary>The frame this copy was last used in; copies idle for long are freed.</summary>
    long LastUsedFrame { get; set; }
}
