// The floor of a .NET console program: starts, prints one line, exits.
Console.WriteLine("console floor");
return 0;
