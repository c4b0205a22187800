Console.WriteLine("Palmgrove");
