/// <summary>
/// Class-wide state as a fresh process has it, from construction until dispose and again afterwards: every test
/// fixture and benchmark that builds a world holds one, so nothing it does leaks into the next.
/// </summary>
internal sealed class ClassWideStateScope : IDisposable
{
    public ClassWideStateScope() => ClassWideState.Reset();

    public void Dispose() => ClassWideState.Reset();
}
