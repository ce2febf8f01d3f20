// Starts and ends: nothing else, so that its time is the runtime's alone.
return 0;
