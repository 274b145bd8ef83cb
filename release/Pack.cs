// Packs one release folder into an archive, and writes the archive's SHA-256 beside it in the form
// `sha256sum -c` reads. A .zip or a .tar.gz by the archive's name. Run by release/build.sh with `dotnet run`, so a
// machine with the SDK needs no zip or tar of its own, and the archive keeps the executable's Unix mode bits.
//
// Usage: dotnet run release/Pack.cs -- FOLDER ARCHIVE
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Pack.cs FOLDER ARCHIVE (.zip or .tar.gz)");
    return 2;
}
var folder = Path.GetFullPath(args[0]);
var archive = Path.GetFullPath(args[1]);
if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"Pack.cs: no folder '{folder}'.");
    return 2;
}
File.Delete(archive);
if (archive.EndsWith(".zip", StringComparison.Ordinal))
{
    // The folder itself goes in, so unpacking gives one folder rather than its files scattered.
    ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.SmallestSize, includeBaseDirectory: true);
}
else if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
{
    using var file = File.Create(archive);
    using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
    TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
}
else
{
    Console.Error.WriteLine($"Pack.cs: '{archive}' is neither a .zip nor a .tar.gz.");
    return 2;
}
string hash;
using (var packed = File.OpenRead(archive))
{
    hash = Convert.ToHexStringLower(SHA256.HashData(packed));
}
File.WriteAllText(archive + ".sha256", $"{hash}  {Path.GetFileName(archive)}\n");
return 0;
