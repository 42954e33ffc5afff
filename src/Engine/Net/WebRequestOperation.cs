namespace SkyMech.Engine.Net;

public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}

/// <summary>Yield this from a routine to resume once the request has finished.</summary>
public sealed class WebRequestOperation : CustomYieldInstruction
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    public override bool keepWaiting => !webRequest.isDone;
}

/// <summary>The response body of a finished request; empty until then.</summary>
public sealed class DownloadHandler
{
    private readonly WebRequest owner;

    internal DownloadHandler(WebRequest owner) => this.owner = owner;

    public byte[] data => owner.Response?.Body ?? [];

    public string text => owner.Response?.Text ?? string.Empty;
}
