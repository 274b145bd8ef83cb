namespace Wingstep.Service.Storage;

/// <summary>
/// The database failed its check at start: its pages are damaged, or tables its version has are gone. A store's
/// open reports it as the cause of its <see cref="InvalidDataException"/>.
/// </summary>
public sealed class DamagedDatabaseException(string message) : Exception(message);
