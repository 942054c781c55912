namespace ArCommon;

/// <summary>What the application object of a single-artist edition asks of the edition's data store.</summary>
public interface IEditionRuntimeData
{
    /// <summary>Reads what the store needs before the first view opens.</summary>
    void StartUpInit();
}
