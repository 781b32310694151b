System.Console.WriteLine("Icewake");
