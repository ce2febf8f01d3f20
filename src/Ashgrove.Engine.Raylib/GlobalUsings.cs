// Inside Ashgrove.Engine.Raylib the bare name "Raylib" is this namespace, so the binding's
// function class goes by one alias everywhere.
global using Rl = Raylib_cs.Raylib;
