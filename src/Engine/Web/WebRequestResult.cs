namespace Engine;

public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No reply: the host could not be reached, the request timed out or was aborted.</summary>
    ConnectionError = 2,

    /// <summary>The server replied with a status of 400 or more.</summary>
    ProtocolError = 3,

    /// <summary>The reply arrived but could not be used (not written to its file, failed its checksum).</summary>
    DataProcessingError = 4,
}
