namespace Engine;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke or the time-out passed.</summary>
    ConnectionError,
    /// <summary>An answer with an HTTP status of 400 or above.</summary>
    ProtocolError,
    /// <summary>An answer whose body could not be read.</summary>
    DataProcessingError,
}
