namespace Wingstep.Service.Storage;

/// <summary>A write refused because the store has stopped taking writes (see <see cref="StoreStatus"/>).</summary>
public sealed class StoreStoppedException(string reason, Exception? fault = null) : Exception(reason, fault);
