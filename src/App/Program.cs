System.Console.WriteLine("avtopark");
