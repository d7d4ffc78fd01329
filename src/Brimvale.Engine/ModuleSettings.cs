// The engine's methods do not zero their locals on entry: the language already has every local written before it
// is read, and the few stack buffers here are filled before use, so the zeroing only cost time in the step's hot
// methods (1.3 to 1.6 % of a battle step's instructions, with the game's module). A stack buffer added here holds
// whatever was on the stack: fill it (or clear it) before reading it.
[module: System.Runtime.CompilerServices.SkipLocalsInit]
