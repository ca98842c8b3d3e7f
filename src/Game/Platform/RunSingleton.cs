using Engine;

/// <summary>
/// The one live copy of a component kept for the whole run (made in whichever scene the run starts in): the first
/// claims the place and stays across scenes; a later copy removes its object.
/// </summary>
static class RunSingleton
{
    /// <summary>True when <paramref name="self"/> is now the instance; false when another was first (its object is removed).</summary>
    public static bool Claim<T>(T self, ref T? instance) where T : Behaviour
    {
        if (instance is not null && instance && instance != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        if (self.transform.parent is null) EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
