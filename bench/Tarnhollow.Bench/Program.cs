using Tarnhollow.Bench;

HeadlessFigures.Print();
