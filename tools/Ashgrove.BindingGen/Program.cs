using Ashgrove.BindingGen;

// Writes the per-arity binding code of Ashgrove.Lua. With no argument it writes into the
// repository around the current folder; with --out DIR below DIR instead.
if (args.Length is not (0 or 2) || (args.Length == 2 && args[0] != "--out"))
{
    Console.Error.WriteLine("usage: Ashgrove.BindingGen [--out DIR]");
    return 2;
}
string root = args.Length == 2 ? args[1] : BindingFiles.FindRoot(Directory.GetCurrentDirectory());
foreach (string path in BindingFiles.Write(root)) Console.WriteLine(path);
return 0;
