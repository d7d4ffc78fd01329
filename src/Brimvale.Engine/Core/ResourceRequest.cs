namespace Brimvale.Engine;

/// <summary>An asynchronous resource load; done on the frame after it was asked for.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, Type type) { Path = path; Type = type; }

    public string Path { get; }
    public Type Type { get; }
    public object? Asset { get; internal set; }
    public Exception? Error { get; internal set; }
}
