// Each world keeps its own clock, input and class-wide values, so test classes run side by side.
