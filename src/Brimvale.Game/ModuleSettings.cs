// The game's methods do not zero their locals on entry, as the engine's (see its module settings): every local is
// written before it is read, and the game has no stack buffers. One added here must be filled before it is read.
[module: System.Runtime.CompilerServices.SkipLocalsInit]
