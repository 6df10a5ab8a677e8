using System.Diagnostics.CodeAnalysis;

// The remote configuration file stands in for a service outside the game: the cache age of a fetch is
// wall-clock time, measured on the fetch's own thread, where the world's time cannot be read. The whole type
// is exempt only while it is being reworked; afterwards the exemption belongs at its clock reads alone.
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Caveworks.Game.RemoteConfigFile",
    Justification = "The fetch's cache age is wall-clock time, measured off the world's thread.")]
