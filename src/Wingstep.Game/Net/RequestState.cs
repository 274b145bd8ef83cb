namespace NetWork.Http;

/// <summary>How far an exchange has got.</summary>
public enum RequestState
{
    None = 0,
    Waiting = 1,
    Reading = 2,
    Done = 3,
}
