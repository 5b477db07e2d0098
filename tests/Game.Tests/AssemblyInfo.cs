// Each world keeps its own clock, input, stores and class-wide values, so test classes run side by side.
