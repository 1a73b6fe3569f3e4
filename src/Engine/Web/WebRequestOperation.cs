using Engine.Routines;

namespace Engine.Web;

/// <summary>A sent web request; a routine that yields it resumes once the answer has arrived.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public override float Progress => IsDone ? 1f : Request.DownloadProgress;

    internal void Complete() => Finish();
}
