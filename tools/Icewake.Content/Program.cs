System.Console.WriteLine("Icewake content tool");
