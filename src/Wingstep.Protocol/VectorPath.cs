namespace Wingstep.Protocol;

/// <summary>The codec's ways through its vector code, widest first; a processor may lack any but the last.</summary>
internal enum VectorPath
{
    Vbmi,
    Avx2,
    Scalar,
}
